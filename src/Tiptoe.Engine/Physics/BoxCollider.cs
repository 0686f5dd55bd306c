/*
 * Gives a box-shaped collider its size, its physics shape and its debug outline. Setting Size
 * stores the value and then calls ShapeChanged, which does nothing while the collider is out of
 * the world.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Physics;

/// <summary>A box collider; content fields <c>size</c> (local, full extents) and those of <see cref="Collider"/>.</summary>
public sealed class BoxCollider : Collider, IContentChecked
{
    [Editable("size")]
    private Vector3 _size = Vector3.One;

    /// <summary>The full extents of the box in the object's local space; changeable at run time.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc/>
    public void CheckContent(Action<string, string> problem)
    {
        PhysicsLimits.CheckSize("size", MathF.Max(MathF.Abs(_size.X), MathF.Max(MathF.Abs(_size.Y), MathF.Abs(_size.Z))), problem);
    }

    /// <summary>
    /// Raises each scaled extent to at least 0.0001, so a flat size such as (2, 0, 1) still gives a
    /// box with volume.
    /// </summary>
    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxColliderShape(this, Vector3.Max(_size * scale, new Vector3(1e-4f)));

    internal override void AddDebugLines(Numerics.Color color)
    {
        var t = Transform;
        var h = _size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of i pick the x, y and z side: i = 5 is +x, -y, +z.
        for (var i = 0; i < 8; i++)
        {
            var local = Center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = t.TransformPoint(local);
        }

        for (var i = 0; i < 8; i++)
        {
            for (var bit = 1; bit < 8; bit <<= 1)
            {
                // Joins corners that differ in one bit, starting where it is clear, so each of the
                // 12 edges is drawn once.
                if ((i & bit) == 0)
                {
                    DebugDraw.Line(c[i], c[i | bit], color);
                }
            }
        }
    }
}
