using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Tiptoe.Engine.Controls;

/// <summary>
/// Steers the player every physics step from the keyboard axes or, when no key is held, the on-screen
/// stick: sets the horizontal velocity, turns towards the direction of travel and reports "Speed".
/// Directions are world directions: right is +x, up is +z.
/// </summary>
[RequiresAnimatorParameters("Speed")]
public class PlayerMovement : Behaviour
{
    private const float TURN_THRESHOLD = 0.1f;

    [Editable]
    private float _moveSpeed;

    [Editable]
    private float _rotateSpeed;

    [Editable]
    private VirtualStick? _joystick;

    private Animator _animator = null!;
    private Rigidbody _rb = null!;
    private float _xAxis;
    private float _zAxis;

    public float MoveSpeed => _moveSpeed;

    /// <summary>Sets the speed for the next physics step on.</summary>
    public void SetupSpeed(float speed) => _moveSpeed = speed;

    protected override void OnStart()
    {
        _rb = GetComponent<Rigidbody>();
        _animator = GetComponent<Animator>();
    }

    protected override void OnFixedUpdate()
    {
        _xAxis = Input.GetAxisRaw("Horizontal");
        _zAxis = Input.GetAxisRaw("Vertical");

        Vector3 direction;
        if (_zAxis != 0f || _xAxis != 0f)
        {
            // Any key input walks at full speed, diagonals included.
            direction = Vector3.Normalize(new Vector3(_xAxis, 0f, _zAxis));
        }
        else
        {
            var stick = _joystick != null ? _joystick.Direction : Vector2.Zero;
            direction = new Vector3(stick.X, 0f, stick.Y);
        }

        var length = direction.Length();
        if (length > TURN_THRESHOLD)
        {
            var target = Mathx.LookRotation(direction, Vector3.UnitY);
            _rb.Rotation = Mathx.Nlerp(_rb.Rotation, target, Math.Clamp(_rotateSpeed, 0f, 1f));
        }

        _rb.Velocity = new Vector3(direction.X * _moveSpeed, _rb.Velocity.Y, direction.Z * _moveSpeed);
        _animator.SetFloat("Speed", length);
    }
}
