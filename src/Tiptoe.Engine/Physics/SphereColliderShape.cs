/*
 * Lets code holding a Jitter2 sphere get back to its collider through Owner.
 */
using Jitter2.Collision.Shapes;

namespace Tiptoe.Engine.Physics;

/// <summary>A sphere shape carrying its collider.</summary>
internal sealed class SphereColliderShape : SphereShape, IColliderShape
{
    /// <summary>
    /// SphereCollider.CreateShape passes a world-space radius, already scaled and at least 1e-4.
    /// </summary>
    public SphereColliderShape(Collider owner, float radius)
        : base(radius) => Owner = owner;

    public Collider Owner { get; }
}
