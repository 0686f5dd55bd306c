using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tiptoe.Engine.Physics;

/// <summary>A capsule shape (along its local y) carrying its collider.</summary>
internal sealed class CapsuleColliderShape : CapsuleShape, IColliderShape
{
    public CapsuleColliderShape(Collider owner, float radius, float length)
        : base(radius, length) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>The exact test; the generic one iterates and allocates.</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var hit = RayMath.Capsule(origin.ToV(), direction.ToV(), Radius, Length * 0.5f, out lambda, out var n);
        normal = n.ToJ();
        return hit;
    }
}
