using Jitter2.Collision.Shapes;

namespace Tiptoe.Engine.Physics;

/// <summary>A capsule shape (along its local y) carrying its collider.</summary>
internal sealed class CapsuleColliderShape : CapsuleShape, IColliderShape
{
    public CapsuleColliderShape(Collider owner, float radius, float length)
        : base(radius, length) => Owner = owner;

    public Collider Owner { get; }
}
