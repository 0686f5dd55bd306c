using Tiptoe.Engine.Scenes;

/// <summary>Marks the trigger volume that covers one room of the house.</summary>
public class RoomTrigger : Behaviour
{
    public Room room;
}
