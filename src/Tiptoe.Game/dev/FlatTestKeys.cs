using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// Keys that stand in for the Pro in the flat: F starts or ends the Pro's interaction with the
/// nearest object, G and C broadcast "gameOver" and "continueGame". It also shows the tracked room.
/// Stands in for the Pro's route, which the flat has not got; the player offers and takes items itself.
/// </summary>
public class FlatTestKeys : Behaviour
{
    [Editable]
    private Transform _player = null!;

    [Editable]
    private InteractionObject[] _interactionObjects = Array.Empty<InteractionObject>();

    [Editable]
    private DoorTrigger[] _doorTriggers = Array.Empty<DoorTrigger>();

    [Editable]
    private RoomTracker _roomTracker = null!;

    [Editable]
    private Text? _roomText;

    private InteractionObject? _interacting;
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
        if (Input.GetKeyDown(Key.F))
        {
            ToggleInteraction();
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

    private void ToggleInteraction()
    {
        if (_interacting != null)
        {
            Log.Info($"The Pro leaves {_interacting.Name}");
            _interacting.OnProExit();
            _interacting = null;
            return;
        }

        var best = float.MaxValue;
        foreach (var candidate in _interactionObjects)
        {
            var d = FloorDistance(candidate.TargetTransform);
            if (d < best)
            {
                best = d;
                _interacting = candidate;
            }
        }

        if (_interacting != null)
        {
            Log.Info($"The Pro interacts with {_interacting.Name}");
            _interacting.OnProEnter();
        }
    }

    private float FloorDistance(Transform other)
    {
        var d = other.Position - _player.Position;
        return new Vector2(d.X, d.Z).Length();
    }
}
