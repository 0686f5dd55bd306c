using System.Numerics;
using Jitter2.Collision.Shapes;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Physics;

/// <summary>A sphere collider; content fields <c>radius</c> and those of <see cref="Collider"/>.</summary>
public sealed class SphereCollider : Collider, IContentChecked
{
    [Editable("radius")]
    private float _radius = 0.5f;

    /// <inheritdoc/>
    public void CheckContent(Action<string, string> problem) => PhysicsLimits.CheckSize("radius", _radius, problem);

    /// <summary>The radius in the object's local space (scaled by the largest axis); changeable at run time.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal float WorldRadius(Vector3 scale) => MathF.Max(1e-4f, _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereColliderShape(this, WorldRadius(scale));

    internal override void AddDebugLines(Numerics.Color color)
    {
        var r = WorldRadius(WorldScale);
        var c = WorldCenter;
        DebugShapes.Circle(c, Vector3.UnitX, Vector3.UnitY, r, color);
        DebugShapes.Circle(c, Vector3.UnitX, Vector3.UnitZ, r, color);
        DebugShapes.Circle(c, Vector3.UnitY, Vector3.UnitZ, r, color);
    }
}
