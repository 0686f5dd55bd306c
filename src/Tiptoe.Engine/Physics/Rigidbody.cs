using System.Numerics;
using Jitter2.Dynamics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// A body moved by the physics step: dynamic (forces, gravity, contacts) or kinematic (moved by
/// code, pushes dynamic bodies, feels nothing). The colliders on its object and below it (down to
/// another body) are its shapes.
/// </summary>
/// <remarks>
/// The object's transform follows the body after every physics step. Setting the transform from
/// code teleports a dynamic body; a kinematic body instead travels there during the next step, so it
/// pushes what stands in its way (a jump of more than <see cref="KinematicTeleportDistance"/> is a
/// teleport). Content fields: <c>mass</c>, <c>useGravity</c>, <c>isKinematic</c>,
/// <c>freezeRotation</c> (a character never tips over), <c>drag</c> and <c>angularDrag</c> (per second).
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Beyond this many units a kinematic body's transform move is a teleport rather than travel.</summary>
    public const float KinematicTeleportDistance = 1f;

    [Editable("mass")]
    private float _mass = 1f;

    [Editable("useGravity")]
    private bool _useGravity = true;

    [Editable("isKinematic")]
    private bool _isKinematic;

    [Editable("freezeRotation")]
    private bool _freezeRotation;

    [Editable("drag")]
    private float _drag;

    [Editable("angularDrag")]
    private float _angularDrag = 0.05f;

    private PhysicsWorld? _world;

    internal RigidBody? Body { get; set; }

    internal List<Collider> Colliders { get; } = new();

    internal int SyncedVersion { get; set; }

    internal Vector3? PendingPosition { get; set; }

    internal Quaternion? PendingRotation { get; set; }

    /// <summary>Set while the step moves a kinematic body to where its transform was put.</summary>
    internal bool DrivenByTransform { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a mass is more than 0");
            }

            _mass = value;
            _world?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            _world?.ApplySettings(this);
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            _world?.ApplySettings(this);
        }
    }

    /// <summary>Whether contacts and forces never turn the body (its rotation stays what code sets).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            _world?.ApplySettings(this);
        }
    }

    /// <summary>Loss of linear velocity per second (0 keeps it).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = value;
            _world?.ApplySettings(this);
        }
    }

    /// <summary>Loss of angular velocity per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = value;
            _world?.ApplySettings(this);
        }
    }

    /// <summary>Whether the body is in the physics world now.</summary>
    public bool IsInWorld => Body != null;

    /// <summary>Linear velocity in world units per second; setting it wakes the body.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? Vector3.Zero;
        set
        {
            if (Body is { } b && b.MotionType != MotionType.Static)
            {
                b.Velocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set
        {
            if (Body is { } b && b.MotionType != MotionType.Static)
            {
                b.AngularVelocity = value.ToJ();
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its object now.</summary>
    public Vector3 Position
    {
        get => Body?.Position.ToV() ?? Transform.Position;
        set
        {
            Transform.Position = value;
            _world?.SyncFromTransform(this, teleport: true);
        }
    }

    /// <summary>The body's world rotation; setting it turns the body and its object now.</summary>
    public Quaternion Rotation
    {
        get => Body?.Orientation.ToQ() ?? Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            _world?.SyncFromTransform(this, teleport: true);
        }
    }

    /// <summary>Whether the body has fallen asleep (at rest for about a second).</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>Moves the body to <paramref name="position"/> in the next physics step; a kinematic body travels there, pushing others.</summary>
    public void MovePosition(Vector3 position) => PendingPosition = position;

    /// <summary>Turns the body to <paramref name="rotation"/> in the next physics step.</summary>
    public void MoveRotation(Quaternion rotation) => PendingRotation = Quaternion.Normalize(rotation);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Adds an instant change of momentum (mass × velocity) at the centre of mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (Body is { MotionType: MotionType.Dynamic } b)
        {
            var j = impulse.ToJ();
            b.ApplyImpulse(in j, true);
        }
    }

    /// <summary>Adds a force for the next step.</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is { MotionType: MotionType.Dynamic } b)
        {
            var j = force.ToJ();
            b.AddForce(in j, true);
        }
    }

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Require();
        _world.AddBody(this);
    }

    protected override void OnDisable()
    {
        var world = _world;
        _world = null;
        world?.RemoveBody(this);
    }
}
