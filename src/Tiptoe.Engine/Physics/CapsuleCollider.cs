using System.Numerics;
using Jitter2.Collision.Shapes;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// A capsule collider: <c>radius</c>, <c>height</c> (end to end, caps included), <c>direction</c>
/// (0 = x, 1 = y, 2 = z axis of the object) and the fields of <see cref="Collider"/>. Height and
/// centre can change at run time (a character crawls); its overlaps go on across the change.
/// </summary>
public sealed class CapsuleCollider : Collider, IContentChecked
{
    [Editable("radius")]
    private float _radius = 0.5f;

    [Editable("height")]
    private float _height = 2f;

    [Editable("direction")]
    private int _direction = 1;

    /// <inheritdoc/>
    public void CheckContent(Action<string, string> problem)
    {
        PhysicsLimits.CheckSize("radius", _radius, problem);
        PhysicsLimits.CheckSize("height", _height, problem);
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis the capsule runs along: 0 = x, 1 = y, 2 = z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
        _ => Quaternion.Identity,
    };

    /// <summary>The world radius and the length of the straight part for a world scale.</summary>
    internal (float Radius, float Length) WorldSize(Vector3 scale)
    {
        float along, across;
        switch (_direction)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        var r = MathF.Max(1e-4f, _radius * across);
        var length = MathF.Max(0f, (_height * along) - (2f * r));
        return (r, length);
    }

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (r, length) = WorldSize(scale);
        return new CapsuleColliderShape(this, r, length);
    }

    internal override void AddDebugLines(Numerics.Color color)
    {
        var (r, length) = WorldSize(WorldScale);
        var rot = WorldRotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        var c = WorldCenter;
        var top = c + (up * (length * 0.5f));
        var bottom = c - (up * (length * 0.5f));
        DebugShapes.Circle(top, right, fwd, r, color);
        DebugShapes.Circle(bottom, right, fwd, r, color);
        DebugShapes.Circle(c, right, up, r, color, length * 0.5f);
        DebugShapes.Circle(c, fwd, up, r, color, length * 0.5f);
    }
}
