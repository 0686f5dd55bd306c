using System.Numerics;
using Jitter2.Collision.Shapes;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// The base of the colliders: a shape on a scene object that touches others or, as a trigger,
/// reports overlaps. Its layer is its object's <see cref="SceneObject.Layer"/>.
/// </summary>
/// <remarks>
/// A collider belongs to the <see cref="Rigidbody"/> on its own object or its nearest ancestor;
/// without one it is static. Disabling the collider (or deactivating its object) takes it out of the
/// world at once: it stops blocking bodies and ray casts, and its trigger overlaps end without exit
/// calls. Content fields: <c>isTrigger</c>, <c>center</c> (local), <c>material</c> (a
/// <see cref="PhysicsMaterial"/> path).
/// </remarks>
public abstract class Collider : Behaviour
{
    [Editable("isTrigger")]
    private bool _isTrigger;

    [Editable("center")]
    private Vector3 _center;

    [Editable("material")]
    private PhysicsMaterial? _material;

    private PhysicsWorld? _world;

    /// <summary>Whether the collider only reports overlaps instead of touching.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                _world?.TriggerFlagChanged(this);
            }
        }
    }

    /// <summary>The centre of the shape in the object's local space; changeable at run time.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; null uses <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set => _material = value;
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The collider's layer, that of its object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>Whether the collider is in the physics world now (enabled on an active object).</summary>
    public bool IsInWorld => _world != null;

    /// <summary>The world-space bounding box of the shape while it is in the world.</summary>
    public (Vector3 Min, Vector3 Max) WorldBounds
    {
        get
        {
            if (Shape == null)
            {
                var p = Transform.Position;
                return (p, p);
            }

            var box = Shape.WorldBoundingBox;
            return (box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>
    /// Whether this collider and <paramref name="other"/> overlap as a trigger pair in the last physics
    /// step; inside a trigger call, the step that is reporting. A pair without a trigger, or a collider
    /// out of the world, is never touching.
    /// </summary>
    /// <remarks>Lets an object with several colliders tell whether a volume it got an exit from is still
    /// touched by another of them. Allocates nothing.</remarks>
    public bool IsTouching(Collider other) => _world != null && other._world == _world && _world.AreOverlapping(this, other);

    internal PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>Changes with every entry into the world, so trigger pairs of an earlier stay are told apart.</summary>
    internal int Id { get; set; }

    internal RigidBodyShape? Shape { get; set; }

    /// <summary>The static body of a collider without a rigid body of its own.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody { get; set; }

    internal int SyncedVersion { get; set; }

    internal Vector3 SyncedScale { get; set; }

    internal Vector3 SyncedOffset { get; set; }

    internal Quaternion SyncedOffsetRotation { get; set; } = Quaternion.Identity;

    internal int TriggerSlot { get; set; } = -1;

    /// <summary>The rotation of the shape's own axes against the object's (a capsule along x or z).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>The shape's rotation in world space.</summary>
    internal Quaternion WorldRotation => Transform.Rotation * AxisRotation;

    /// <summary>Makes the Jitter shape at the origin of its own axes, sized for <paramref name="scale"/>.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Adds the outline of the shape to the debug view.</summary>
    internal abstract void AddDebugLines(Numerics.Color color);

    protected override void OnEnable()
    {
        var world = PhysicsWorld.Require();
        _world = world;
        world.AddCollider(this);
    }

    protected override void OnDisable()
    {
        var world = _world;
        _world = null;
        world?.RemoveCollider(this);
    }

    /// <summary>The geometry changed: the world rebuilds the shape in place, keeping overlaps.</summary>
    protected void ShapeChanged() => _world?.RebuildShape(this);

    /// <summary>The absolute world scale of the object, which sizes the shape.</summary>
    internal Vector3 WorldScale => Vector3.Abs(Transform.LossyScale);
}
