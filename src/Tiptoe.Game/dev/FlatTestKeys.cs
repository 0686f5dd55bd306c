using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// Keys for trying the flat: R revives a caught player the way the lose screen's revive does (the
/// player stands up and walks again, the Pro walks back to its target with its vision on), G and C
/// broadcast "gameOver" and "continueGame". It also shows the tracked room. Stands in for the
/// game-over screen, which the flat has not got.
/// </summary>
public class FlatTestKeys : Behaviour
{
    [Editable]
    private Transform _player = null!;

    [Editable]
    private ProBehaviour _pro = null!;

    [Editable]
    private DoorTrigger[] _doorTriggers = Array.Empty<DoorTrigger>();

    [Editable]
    private RoomTracker _roomTracker = null!;

    [Editable]
    private Text? _roomText;

    private Room _shownRoom = (Room)(-1);

    protected override void OnStart()
    {
        foreach (var trigger in _doorTriggers)
        {
            var name = trigger.Name;
            trigger.onDoorPassedEvent += () => Log.Info($"Something passed through {name}");
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.R))
        {
            Revive();
        }

        if (Input.GetKeyDown(Key.G))
        {
            Log.Info("Broadcasting gameOver");
            Messenger.Broadcast(GameEvents.gameOver);
        }

        if (Input.GetKeyDown(Key.C))
        {
            Log.Info("Broadcasting continueGame");
            Messenger.Broadcast(GameEvents.continueGame);
        }

        if (_roomText != null && _roomTracker.CurrentRoom != _shownRoom)
        {
            _shownRoom = _roomTracker.CurrentRoom;
            _roomText.text = "Room: " + _shownRoom;
        }
    }

    private void Revive()
    {
        var player = _player.SceneObject.GetComponent<PlayerBehaviour>();
        Log.Info("Reviving the player");
        player.Unsuffocating();
        _pro.AnimationController.SetBool("Strangling", false);
        _pro.GoToCurrentTarget();
        _pro.FieldOfView.Enabled = true;
        _pro._canInteractive = true;
        player.EnableMovement();
        Messenger.Broadcast(GameEvents.continueGame);
    }
}
