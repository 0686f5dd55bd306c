using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// Hinges the dynamic body on its object (a door leaf) to the world or to <see cref="ConnectedBody"/>
/// about <see cref="Axis"/> through <see cref="Anchor"/>, both in the object's local space. With
/// <see cref="UseSpring"/> the joint swings the leaf towards <see cref="JointSpring.targetPosition"/>.
/// </summary>
/// <remarks>
/// Angles are degrees from the leaf's pose when the joint was made (its pose in the scene file), so
/// a door whose closed pose is 0 opens to 180 and closes back to 0. Replace <see cref="Spring"/> as a
/// whole to change the target at run time; the leaf wakes at once. Content fields:
/// <c>connectedBody</c>, <c>anchor</c>, <c>axis</c>, <c>useLimits</c>, <c>limits</c> (<c>min</c>,
/// <c>max</c>), <c>useSpring</c>, <c>spring</c> (<c>spring</c>, <c>damper</c>, <c>targetPosition</c>).
/// </remarks>
public sealed class HingeJoint : Behaviour, IContentChecked
{
    [Editable("connectedBody")]
    private Rigidbody? _connectedBody;

    [Editable("anchor")]
    private Vector3 _anchor;

    [Editable("axis")]
    private Vector3 _axis = Vector3.UnitY;

    [Editable("useLimits")]
    private bool _useLimits;

    [Editable("limits")]
    private JointLimits _limits = new(-90f, 90f);

    [Editable("useSpring")]
    private bool _useSpring;

    [Editable("spring")]
    private JointSpring _spring = new(10f, 1f, 0f);

    private PhysicsWorld? _world;

    internal Jitter2.Dynamics.Constraints.HingeJoint? Joint { get; set; }

    /// <summary>The body the joint was made on (the leaf); null until the joint exists.</summary>
    internal Rigidbody? Leaf { get; set; }

    /// <summary>The leaf's rotation relative to the connected body when the joint was made.</summary>
    internal Quaternion RestRotation { get; set; } = Quaternion.Identity;

    /// <summary>The hinge axis in the connected body's (or the world's) frame.</summary>
    internal Vector3 FrameAxis { get; set; } = Vector3.UnitY;

    /// <summary>The middle of the range, about which the angle is measured without wrapping.</summary>
    internal float MiddleAngle { get; set; }

    /// <inheritdoc/>
    public void CheckContent(Action<string, string> problem)
    {
        // The joint turns about the axis made unit length; a zero axis has no direction and every step would throw.
        if (!(_axis.LengthSquared() > 1e-12f))
        {
            problem("axis", "the hinge axis is zero; give the direction the leaf turns about, such as [0, 1, 0]");
        }
    }

    /// <summary>The other body of the joint, or null for the world.</summary>
    public Rigidbody? ConnectedBody => _connectedBody;

    public Vector3 Anchor => _anchor;

    public Vector3 Axis => _axis;

    public bool UseLimits => _useLimits;

    public JointLimits Limits => _limits;

    /// <summary>Whether the spring drives the leaf; without it the leaf swings freely.</summary>
    public bool UseSpring
    {
        get => _useSpring;
        set
        {
            _useSpring = value;
            Leaf?.WakeUp();
        }
    }

    /// <summary>The drive: torque, damper and target angle; set a new value to change any of them.</summary>
    public JointSpring Spring
    {
        get => _spring;
        set
        {
            _spring = value;
            Leaf?.WakeUp();
        }
    }

    /// <summary>The current angle in degrees from the pose at the joint's creation.</summary>
    public float Angle => _world?.HingeAngle(this) ?? 0f;

    protected override void OnEnable()
    {
        _world = PhysicsWorld.Require();
        _world.AddJoint(this);
    }

    protected override void OnDisable()
    {
        var world = _world;
        _world = null;
        world?.RemoveJoint(this);
    }
}
