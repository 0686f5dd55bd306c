/*
 * Converts the size for Jitter's box shape and keeps the owner, so a shape leads back to its
 * collider.
 */
using Jitter2.Collision.Shapes;

namespace Tiptoe.Engine.Physics;

/// <summary>A box shape carrying its collider.</summary>
internal sealed class BoxColliderShape : BoxShape, IColliderShape
{
    public BoxColliderShape(Collider owner, System.Numerics.Vector3 size)
        : base(size.ToJ()) => Owner = owner;

    public Collider Owner { get; }
}
