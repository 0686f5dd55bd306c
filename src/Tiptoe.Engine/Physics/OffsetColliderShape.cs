using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiptoe.Engine.Physics;

/// <summary>A collider's shape placed away from its body's origin (a centre offset or a child object).</summary>
internal sealed class OffsetColliderShape : TransformedShape, IColliderShape
{
    private readonly RigidBodyShape _inner;
    private readonly Vector3 _offset;
    private readonly Quaternion _inverse;
    private readonly Quaternion _rotation;

    public OffsetColliderShape(Collider owner, RigidBodyShape inner, Vector3 offset, Quaternion rotation)
        : base(inner, offset.ToJ(), rotation.ToMatrix())
    {
        Owner = owner;
        _inner = inner;
        _offset = offset;
        _rotation = rotation;
        _inverse = Quaternion.Inverse(rotation);
    }

    public Collider Owner { get; }

    /// <summary>Casts against the inner shape in its own frame, exactly; the generic test iterates and allocates.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var o = Vector3.Transform(origin.ToV() - _offset, _inverse).ToJ();
        var d = Vector3.Transform(direction.ToV(), _inverse).ToJ();
        var hit = _inner.LocalRayCast(in o, in d, out var n, out lambda);
        normal = Vector3.Transform(n.ToV(), _rotation).ToJ();
        return hit;
    }
}
