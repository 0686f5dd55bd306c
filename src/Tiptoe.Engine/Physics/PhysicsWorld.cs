using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2;
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// The physics of one game loop on a Jitter world: bodies, colliders, hinges, trigger bookkeeping and
/// queries. Made on demand by the first body or collider (<see cref="GameLoop.GetSystem{T}"/>).
/// </summary>
/// <remarks>
/// Each fixed step, after the fixed updates: transforms moved by code are taken over (teleports,
/// kinematic travel, position moves), hinge drives are updated, the Jitter world steps single-threaded
/// (so runs are bit-identical), bodies are written back to their transforms, then trigger overlaps
/// are found and their enter, stay and exit calls dispatched, in the order of the colliders' ids.
/// </remarks>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly RemovableList<Rigidbody> _bodies = new();
    private readonly RemovableList<Collider> _colliders = new();
    private readonly List<HingeJoint> _joints = new();
    private int _nextColliderId = 1;

    public PhysicsWorld()
    {
        _world = new World
        {
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
        };
        var filters = new ContactFilters();
        _world.DynamicTree.Filter = ContactFilters.CanEverTouch;
        _world.BroadPhaseFilter = filters;
        _world.NarrowPhaseFilter = filters;
        _rayPre = RayFilter;
        Rendering.DebugDraw.Collect.Add(CollectDebugLines);
    }

    /// <summary>The physics of the running loop, if any body or collider has made it.</summary>
    public static PhysicsWorld? Current => GameLoop.Current?.FindSystem<PhysicsWorld>();

    /// <summary>The acceleration of bodies that use gravity, in units per second squared.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>The bodies in the world, in the order they came in.</summary>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>The colliders in the world, in the order they came in.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    internal World Jitter => _world;

    internal static PhysicsWorld Require() =>
        GameLoop.Current?.GetSystem<PhysicsWorld>() ?? throw new InvalidOperationException("physics needs a running game loop");

    public override void Shutdown()
    {
        Rendering.DebugDraw.Collect.Remove(CollectDebugLines);
        _world.Dispose();
    }

    /// <summary>Regroups the query tree once the scene's colliders are all in: ray casts then visit fewer boxes.</summary>
    public override void SceneActivated(Scene scene)
    {
        if (_colliders.Count == 0)
        {
            return;
        }

        // A seeded source keeps the tree, and so every later query and step, the same from run to run.
        var random = new RandomSource(1234);
        _world.DynamicTree.Optimize(() => random.Value() * 0.9999999, 8, 0.1f, false);
    }

    internal void AddBody(Rigidbody rb)
    {
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        rb.Body = body;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.SyncedVersion = t.Version;
        ApplySettings(rb);
        _bodies.Add(rb);

        // Colliders that came in before this body (listed earlier on the object, or below it) move onto it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (c.IsInWorld && c.AttachedRigidbody != rb && FindOwner(c) == rb)
            {
                DetachShape(c);
                AttachShape(c);
            }
        }
    }

    internal void RemoveBody(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
        {
            return;
        }

        foreach (var j in _joints)
        {
            if (j.Joint != null && (j.Leaf == rb || j.ConnectedBody == rb))
            {
                DropJoint(j);
            }
        }

        var colliders = rb.Colliders.ToArray();
        foreach (var c in colliders)
        {
            DetachShape(c);
        }

        rb.Body = null;
        _world.Remove(body);
        _bodies.Remove(rb);
        foreach (var c in colliders)
        {
            if (c.IsInWorld)
            {
                AttachShape(c);
            }
        }
    }

    /// <summary>Brings the Jitter body in line with the component's settings.</summary>
    internal void ApplySettings(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var motion = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion)
        {
            body.MotionType = motion;
        }

        body.AffectedByGravity = rb.UseGravity;
        var axes = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (body.AllowedMotion != axes)
        {
            body.AllowedMotion = axes;
        }

        var dt = Time.FixedDeltaTime;
        body.Damping = (StepLoss(rb.Drag, dt), StepLoss(rb.AngularDrag, dt));
        body.SetMassInertia(MassOf(rb));
        body.SetActivationState(true);

        static float StepLoss(float perSecond, float dt) => perSecond <= 0f ? 0f : Math.Clamp(1f - MathF.Exp(-perSecond * dt), 0f, 1f);
    }

    /// <summary>The body's mass; content that gives none or a bad one still gets a body.</summary>
    private static float MassOf(Rigidbody rb) => rb.Mass > 1e-4f ? rb.Mass : 1e-4f;

    internal void AddCollider(Collider c)
    {
        c.Id = _nextColliderId++;
        _colliders.Add(c);
        AttachShape(c);
        if (c.IsTrigger)
        {
            AddTrigger(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        DetachShape(c);
        _colliders.Remove(c);
        if (c.TriggerSlot >= 0)
        {
            RemoveTrigger(c);
        }

        ForgetPairs(c);
        c.Id = 0;
    }

    /// <summary>Replaces the collider's Jitter shape after a change of size, centre or scale; overlaps go on.</summary>
    internal void RebuildShape(Collider c)
    {
        DetachShape(c);
        AttachShape(c);
    }

    internal void TriggerFlagChanged(Collider c)
    {
        // A new shape drops the contacts the collider had as a solid.
        RebuildShape(c);
        if (c.IsTrigger && c.TriggerSlot < 0)
        {
            AddTrigger(c);
        }
        else if (!c.IsTrigger && c.TriggerSlot >= 0)
        {
            RemoveTrigger(c);
        }
    }

    /// <summary>The nearest body on the collider's object or an ancestor that is in the world.</summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var rb = o.GetComponentOrNull<Rigidbody>();
            if (rb is { Body: not null })
            {
                return rb;
            }
        }

        return null;
    }

    private void AttachShape(Collider c)
    {
        var owner = FindOwner(c);
        var scale = c.WorldScale;
        c.SyncedScale = scale;
        c.SyncedVersion = c.Transform.Version;
        Jitter2.Collision.Shapes.RigidBodyShape shape;
        if (owner?.Body is { } body)
        {
            var (offset, rotation) = LocalPose(c, owner);
            c.SyncedOffset = offset;
            c.SyncedOffsetRotation = rotation;
            shape = c.CreateShape(scale);
            if (offset.LengthSquared() > 1e-12f || System.MathF.Abs(rotation.W) < 1f - 1e-7f)
            {
                shape = new OffsetColliderShape(c, shape, offset, rotation);
            }

            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Add(c);
            c.AttachedRigidbody = owner;
            body.SetMassInertia(MassOf(owner));
        }
        else
        {
            var staticBody = _world.CreateRigidBody();
            staticBody.MotionType = MotionType.Static;
            staticBody.Tag = c;
            staticBody.Position = c.WorldCenter.ToJ();
            staticBody.Orientation = c.WorldRotation.ToJ();
            shape = c.CreateShape(scale);
            staticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.StaticBody = staticBody;
            c.AttachedRigidbody = null;
        }

        c.Shape = shape;
    }

    private void DetachShape(Collider c)
    {
        var shape = c.Shape;
        if (shape == null)
        {
            return;
        }

        if (c.StaticBody is { } staticBody)
        {
            _world.Remove(staticBody);
            c.StaticBody = null;
        }
        else if (c.AttachedRigidbody is { Body: { } body } owner)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Colliders.Remove(c);
        }

        c.Shape = null;
        c.AttachedRigidbody = null;
    }

    /// <summary>The collider's pose in its body's frame.</summary>
    private static (Vector3 Offset, Quaternion Rotation) LocalPose(Collider c, Rigidbody owner)
    {
        var bt = owner.Transform;
        var inv = Quaternion.Inverse(bt.Rotation);
        var offset = Vector3.Transform(c.WorldCenter - bt.Position, inv);
        var rotation = Quaternion.Normalize(inv * c.WorldRotation);
        return (offset, rotation);
    }

    /// <summary>Keeps triggers and layers the matrix separates out of contacts; stands characters flat on floors.</summary>
    private sealed class ContactFilters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        /// <summary>
        /// Keeps pairs that can never make a contact out of the tree's set of overlapping boxes: two
        /// static colliders, or a trigger (its overlaps are found by the trigger pass). The tree looks at
        /// each stored pair every step, so boxes stacked at one spot would otherwise cost the square of
        /// their number. Both facts last as long as the shape: a collider that turns into a trigger or
        /// gets a body is given a new shape.
        /// </summary>
        public static bool CanEverTouch(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (!World.DefaultDynamicTreeFilter(proxyA, proxyB))
            {
                return false;
            }

            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            if (a.Owner.IsTrigger || b.Owner.IsTrigger)
            {
                return false;
            }

            return proxyA is not Jitter2.Collision.Shapes.RigidBodyShape sa || proxyB is not Jitter2.Collision.Shapes.RigidBodyShape sb
                || sa.RigidBody.MotionType != MotionType.Static || sb.RigidBody.MotionType != MotionType.Static;
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
            {
                return true;
            }

            var ca = a.Owner;
            var cb = b.Owner;
            return !ca.IsTrigger && !cb.IsTrigger && LayerTable.Current.CanCollide(ca.SceneObject.Layer, cb.SceneObject.Layer);
        }

        public bool Filter(
            Jitter2.Collision.Shapes.RigidBodyShape shapeA,
            Jitter2.Collision.Shapes.RigidBodyShape shapeB,
            ref Jitter2.LinearMath.JVector pointA,
            ref Jitter2.LinearMath.JVector pointB,
            ref Jitter2.LinearMath.JVector normal,
            ref float penetration)
        {
            var bodyA = shapeA.RigidBody;
            var bodyB = shapeB.RigidBody;

            // Where two floor boxes meet, a sliding capsule catches the seam's edge normal and hops;
            // an upright character's floor contacts therefore push straight up.
            if ((IsUpright(bodyA) || IsUpright(bodyB)) && MathF.Abs(normal.Y) > 0.7f)
            {
                normal = new Jitter2.LinearMath.JVector(0f, normal.Y > 0f ? 1f : -1f, 0f);
            }

            // Jitter gives a new contact the larger friction and restitution of the two bodies, and
            // works its bounce out there and then; with both bodies set to the pair's combined values
            // just before, the contact gets those. The step is single-threaded, so nothing races.
            if (shapeA is IColliderShape a && shapeB is IColliderShape b)
            {
                var ma = a.Owner.EffectiveMaterial;
                var mb = b.Owner.EffectiveMaterial;
                var friction = MathF.Max(0f, PhysicsMaterial.Combine(ma.friction, ma.frictionCombine, mb.friction, mb.frictionCombine));
                var restitution = Math.Clamp(PhysicsMaterial.Combine(ma.bounciness, ma.bounceCombine, mb.bounciness, mb.bounceCombine), 0f, 1f);
                bodyA.Friction = friction;
                bodyB.Friction = friction;
                bodyA.Restitution = restitution;
                bodyB.Restitution = restitution;
            }

            return true;
        }

        private static bool IsUpright(RigidBody? body) =>
            body is { MotionType: MotionType.Dynamic } && (body.AllowedMotion & MotionAxes.Angular) == 0;
    }
}
