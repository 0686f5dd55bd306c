using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>On the win, puts the player at the end point of the room it is in, so the win screen frames it.</summary>
public class EndGameTeleporter : Behaviour
{
    [Editable]
    private RoomTracker? _roomTracker;

    [Editable]
    private RoomPoint[] _rooms = Array.Empty<RoomPoint>();

    /// <summary>Called by the win screen.</summary>
    public void Teleport()
    {
        // Every match moves the player, so with two points for one room the last one listed wins.
        foreach (var entry in _rooms)
        {
            if (entry.room == _roomTracker!.CurrentRoom)
            {
                _roomTracker.SceneObject.Parent!.Transform.Position = entry.point!.Transform.Position;
            }
        }
    }

    /// <summary>Where the player ends up when the level is won in <see cref="room"/>.</summary>
    public struct RoomPoint
    {
        public SceneObject? point;

        public Room room;
    }
}
