using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Sits on a child of the player whose small trigger touches the room volumes, and remembers the room
/// whose volume it entered last. Room volumes overlap in doorways, so leaving one says nothing about
/// where the player is: only an entry changes the room.
/// </summary>
public class RoomTracker : Behaviour
{
    private Room _currentRoom = Room.Hall;

    public Room CurrentRoom => _currentRoom;

    /// <summary>Puts the player in <paramref name="room"/> without a volume; the cutscenes use it after moving the player.</summary>
    public void SetCurrentRoom(Room room) => _currentRoom = room;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.TryGetComponent<RoomTrigger>(out var trigger))
        {
            _currentRoom = trigger.room;
        }
    }
}
