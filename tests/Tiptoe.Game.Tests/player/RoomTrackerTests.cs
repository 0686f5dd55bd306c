using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Player;

public class RoomTrackerTests
{
    /// <summary>
    /// A kitchen from x = -4 to 1 and a hall from x = 0 to 4, overlapping in the doorway, a hiding
    /// place in the kitchen with no room of its own, and a player whose tracker rides on a child.
    /// </summary>
    private static (Rigidbody Player, RoomTracker Tracker) Flat(TestWorld w)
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

    /// <summary>Walks along x (kitchen -4 to 1, hall 0 to 4, wardrobe -3.5 to -2.5, nothing at 8) and the room after each step.</summary>
    public static TheoryData<string, float[], Room[]> Walks => new()
    {
        { "the last volume entered is the room", new[] { -2f, 0.5f, 3f }, new[] { Room.Kitchen, Room.Hall, Room.Hall } },
        { "back out of the hall into the kitchen", new[] { -2f, 0.5f, -2f }, new[] { Room.Kitchen, Room.Hall, Room.Kitchen } },
        { "out of the kitchen's volume into the hall's", new[] { 3f, 0.5f, 3f }, new[] { Room.Hall, Room.Kitchen, Room.Hall } },
        { "leaving a volume of another room", new[] { 3f, 0.5f, -2f }, new[] { Room.Hall, Room.Kitchen, Room.Kitchen } },
        { "out into no room volume", new[] { -2f, 8f, 3f, 8f }, new[] { Room.Kitchen, Room.Kitchen, Room.Hall, Room.Hall } },
        { "a hiding place is no room", new[] { -2f, -3f, -2f, 0.5f, -3f }, new[] { Room.Kitchen, Room.Kitchen, Room.Kitchen, Room.Hall, Room.Kitchen } },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void LeavingTheCurrentRoomsVolume_IntoAnotherRoomsVolume_SwitchesToThatRoom(string walk, float[] xs, Room[] expected)
    {
        using var w = new TestWorld(buildScenes: 4);
        var (player, tracker) = Flat(w);
        Assert.Equal(Room.Hall, tracker.CurrentRoom);

        for (var i = 0; i < xs.Length; i++)
        {
            w.MoveTo(player, new Vector3(xs[i], 1f, 0f));
            Assert.True(expected[i] == tracker.CurrentRoom, $"{walk}, step {i} at x = {xs[i]}: {tracker.CurrentRoom}, expected {expected[i]}");
        }
    }

    [Fact]
    public void AVolumeSwitchedOffUnderThePlayer_IsNotReturnedTo()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (player, tracker) = Flat(w);
        w.MoveTo(player, new Vector3(-2f, 1f, 0f));
        w.MoveTo(player, new Vector3(0.5f, 1f, 0f));
        Assert.Equal(Room.Hall, tracker.CurrentRoom);

        // The kitchen's volume goes away without an exit call; leaving the hall then finds no room.
        w.Scene.FindRoot("Kitchen")!.SetActive(false);
        w.MoveTo(player, new Vector3(-2f, 1f, 0f));

        Assert.Equal(Room.Hall, tracker.CurrentRoom);
    }

    [Fact]
    public void SetCurrentRoom_HoldsUntilTheNextVolumeIsEntered()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (player, tracker) = Flat(w);
        w.MoveTo(player, new Vector3(-2f, 1f, 0f));

        tracker.SetCurrentRoom(Room.Workshop);
        w.Steps(5);
        Assert.Equal(Room.Workshop, tracker.CurrentRoom);

        // Leaving a volume that is not of the set room keeps it.
        w.MoveTo(player, new Vector3(0.5f, 1f, 0f));
        tracker.SetCurrentRoom(Room.Workshop);
        w.MoveTo(player, new Vector3(-2f, 1f, 0f));
        Assert.Equal(Room.Workshop, tracker.CurrentRoom);

        w.MoveTo(player, new Vector3(2f, 1f, 0f));
        Assert.Equal(Room.Hall, tracker.CurrentRoom);
    }
}
