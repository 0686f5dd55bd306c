using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Rooms;

public class RoomTrackerTests
{
    /// <summary>
    /// A kitchen from x = -4 to 1 and a hall from x = 0 to 4, overlapping in the doorway, a hiding
    /// place in the kitchen with no room of its own, and a player whose tracker rides on a child.
    /// </summary>
    private static (Rigidbody Player, RoomTracker Tracker) Flat(GameWorld w)
    {
        var kitchen = HouseFixture.Volume(w, "Kitchen", new Vector3(-1.5f, 1f, 0f), new Vector3(5f, 2f, 4f));
        kitchen.SceneObject.AddComponent<RoomTrigger>().room = Room.Kitchen;
        var hall = HouseFixture.Volume(w, "Hall", new Vector3(2f, 1f, 0f), new Vector3(4f, 2f, 4f));
        hall.SceneObject.AddComponent<RoomTrigger>().room = Room.Hall;
        var wardrobe = HouseFixture.Volume(w, "Wardrobe", new Vector3(-3f, 1f, 0f), new Vector3(1f, 2f, 1f));
        wardrobe.SceneObject.AddComponent<HidePlace>();

        var player = HouseFixture.Body(w, "Player", new Vector3(8f, 1f, 0f));
        var tracker = HouseFixture.Probe(player.SceneObject, "RoomTracker").AddComponent<RoomTracker>();
        w.Steps(2);
        return (player, tracker);
    }

    [Fact]
    public void TheLastVolumeEntered_IsTheRoom_AndLeavingOneChangesNothing()
    {
        using var w = new GameWorld();
        var (player, tracker) = Flat(w);
        Assert.Equal(Room.Hall, tracker.CurrentRoom);

        var steps = new (float X, Room Expected)[]
        {
            (-2f, Room.Kitchen), // in the kitchen only
            (0.5f, Room.Hall), // entered the hall, still inside the kitchen
            (-2f, Room.Hall), // left the hall back into the kitchen: not entered again
            (-3f, Room.Hall), // a hiding place is no room
            (0.5f, Room.Hall), // still inside the kitchen, entered the hall again
            (3f, Room.Hall), // left the kitchen
            (0.5f, Room.Kitchen), // entered the kitchen again from the hall
        };
        foreach (var (x, expected) in steps)
        {
            w.MoveTo(player, new Vector3(x, 1f, 0f));
            Assert.True(expected == tracker.CurrentRoom, $"at x = {x}: {tracker.CurrentRoom}, expected {expected}");
        }
    }

    [Fact]
    public void SetCurrentRoom_HoldsUntilTheNextVolumeIsEntered()
    {
        using var w = new GameWorld();
        var (player, tracker) = Flat(w);
        w.MoveTo(player, new Vector3(-2f, 1f, 0f));

        tracker.SetCurrentRoom(Room.Workshop);
        w.Steps(5);
        Assert.Equal(Room.Workshop, tracker.CurrentRoom);

        w.MoveTo(player, new Vector3(2f, 1f, 0f));
        Assert.Equal(Room.Hall, tracker.CurrentRoom);
    }
}
