using Tiptoe.Engine.Content;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// A hinged door that swings wide open when the Pro spots the player, so nothing stands between them,
/// and closes again when play goes on after a revive. Only the springs' targets change: the joints
/// swing the leaves, and an open leaf's collider is off so it never knocks anyone about.
/// </summary>
public class Door : Behaviour
{
    private const float OPEN_ANGLE = 180f;
    private const float CLOSED_ANGLE = 0f;

    [Editable]
    private HingeJoint[] _hingeJoints = Array.Empty<HingeJoint>();

    /// <summary>The collider of each leaf, by the index of its joint; built on start.</summary>
    private Collider[]? _colliders;

    protected override void OnStart()
    {
        _colliders = new Collider[_hingeJoints.Length];
        for (var i = 0; i < _hingeJoints.Length; i++)
        {
            _colliders[i] = _hingeJoints[i].SceneObject.GetComponent<Collider>();
        }

        Messenger.AddListener(GameEvents.gameOver, OpenDoor);
        Messenger.AddListener(GameEvents.continueGame, CloseDoor);
    }

    protected override void OnDestroy()
    {
        // A door torn down before its first frame never listened.
        if (_colliders == null)
        {
            return;
        }

        Messenger.RemoveListener(GameEvents.gameOver, OpenDoor);
        Messenger.RemoveListener(GameEvents.continueGame, CloseDoor);
    }

    private void OpenDoor() => Swing(false, OPEN_ANGLE);

    private void CloseDoor() => Swing(true, CLOSED_ANGLE);

    private void Swing(bool collide, float targetAngle)
    {
        for (var i = 0; i < _colliders!.Length; i++)
        {
            _colliders[i].Enabled = collide;
            var spring = _hingeJoints[i].Spring;
            _hingeJoints[i].Spring = new JointSpring(spring.spring, spring.damper, targetAngle);
        }
    }
}
