using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>Takes the player out of the way when a cutscene is about to play in the room it is in.</summary>
public class CutSceneSaver : Behaviour
{
    [Editable]
    private SceneObject? _hiddenPlace;

    [Editable]
    private RoomTracker? _roomTracker;

    /// <summary>Moves the player to the hidden place (and into the hall) when it is in one of <paramref name="cutsceneRooms"/>.</summary>
    public void SavePlayer(Room[] cutsceneRooms)
    {
        foreach (var room in cutsceneRooms)
        {
            if (room == _roomTracker!.CurrentRoom)
            {
                _roomTracker.SceneObject.Parent!.Transform.Position = _hiddenPlace!.Transform.Position;
                _roomTracker.SetCurrentRoom(Room.Hall);
                return;
            }
        }
    }
}
