using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Sits on a child of the player whose small trigger touches the room volumes, and remembers the room
/// whose volume it entered last. Room volumes meet in doorways, where the tracker touches two at once.
/// Leaving the current room's volume while another room's volume still holds the tracker means the
/// player stepped back into that room, so the tracker switches to it (the most recently entered of
/// those still touched); otherwise the player would stay "in" a room it walked out of. Leaving into no
/// room volume changes nothing.
/// </summary>
public class RoomTracker : Behaviour
{
    private Room _currentRoom = Room.Hall;

    // The room volumes entered and not yet left, the latest last. A volume that stopped touching
    // without an exit call (disabled, deactivated) is dropped when it is next looked at.
    private readonly List<Collider> _inside = new();
    private Collider? _collider;

    public Room CurrentRoom => _currentRoom;

    /// <summary>Puts the player in <paramref name="room"/> without a volume; the cutscenes use it after moving the player.</summary>
    public void SetCurrentRoom(Room room) => _currentRoom = room;

    protected override void OnStart() => _collider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.TryGetComponent<RoomTrigger>(out var trigger))
        {
            _inside.Remove(other);
            _inside.Add(other);
            _currentRoom = trigger.room;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || !other.TryGetComponent<RoomTrigger>(out var left) || left.room != _currentRoom)
        {
            return;
        }

        for (var i = _inside.Count - 1; i >= 0; i--)
        {
            var volume = _inside[i];
            if (_collider == null || !_collider.IsTouching(volume) || !volume.TryGetComponent<RoomTrigger>(out var still))
            {
                _inside.RemoveAt(i);
                continue;
            }

            _currentRoom = still.room;
            return;
        }
    }
}
