using System.Collections;
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// A ball that, once kicked far from its place and come to rest, rolls itself back home at a walking
/// pace. Collisions and gravity still act on it on the way.
/// </summary>
public class SoccerBall : Behaviour
{
    private const float FAR_FROM_HOME_SQUARED = 5f;
    private const float AT_REST_SQUARED = 1f;
    private const float HOME_SQUARED = 0.2f;
    private const float RETURN_SPEED = 5f;

    private Vector3 _initialPos;
    private Rigidbody _physicsBody = null!;
    private bool _isMovingToInitial;

    /// <summary>Whether the ball is on its way home.</summary>
    public bool IsMovingToInitial => _isMovingToInitial;

    protected override void OnStart()
    {
        _initialPos = Transform.Position;
        _physicsBody = GetComponent<Rigidbody>();
    }

    protected override void OnFixedUpdate()
    {
        if (Vector3.DistanceSquared(Transform.Position, _initialPos) > FAR_FROM_HOME_SQUARED && !_isMovingToInitial && _physicsBody.Velocity.LengthSquared() < AT_REST_SQUARED)
        {
            StartRoutine(MoveToInitial());
        }
    }

    // Hiding the ball ends the return routine; without clearing the flag here it would never start
    // another one.
    protected override void OnDisable() => _isMovingToInitial = false;

    private IEnumerator MoveToInitial()
    {
        _isMovingToInitial = true;
        _physicsBody.Velocity = Vector3.Zero;
        while (Vector3.DistanceSquared(Transform.Position, _initialPos) > HOME_SQUARED)
        {
            _physicsBody.MovePosition(Mathx.MoveTowards(_physicsBody.Position, _initialPos, RETURN_SPEED * Time.FixedDeltaTime));
            yield return WaitForFixedStep.Instance;
        }

        _physicsBody.Velocity = Vector3.Zero;
        _physicsBody.AngularVelocity = Vector3.Zero;
        _isMovingToInitial = false;
    }
}
