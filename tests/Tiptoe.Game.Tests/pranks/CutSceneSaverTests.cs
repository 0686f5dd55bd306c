/*
 * Checks that SavePlayer moves the player to the hidden place, and its tracker to the hall, only
 * when the tracker's current room is among the rooms passed in. Each case builds a player and a
 * saver, makes one call and compares position, room and rotation.
 */
using System.Numerics;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

public class CutSceneSaverTests
{
    /// <summary>
    /// A room listed twice still matches, and an empty list matches nothing. In the Hall row the
    /// room is the same before and after, so only the position shows the move.
    /// </summary>
    public static TheoryData<Room, Room[], bool> Cases => new()
    {
        { Room.Kitchen, new[] { Room.Kitchen }, true },
        { Room.Kitchen, new[] { Room.Bedroom, Room.Kitchen, Room.Kitchen }, true },
        { Room.Hall, new[] { Room.Hall }, true },
        { Room.Bedroom, new[] { Room.Kitchen, Room.LivingRoom }, false },
        { Room.Bedroom, System.Array.Empty<Room>(), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ThePlayer_GoesToTheHiddenPlace_AndIntoTheHallOnlyFromAListedRoom(Room playerRoom, Room[] rooms, bool moved)
    {
        using var w = new TestWorld(buildScenes: 4);
        var start = new Vector3(2f, 0.5f, -1f);
        var tracker = MakePlayer(w, start, playerRoom);
        // The tracker sits on a child object, so the player that moves is its parent.
        var player = tracker.SceneObject.Parent!.Transform;
        var rotation = player.Rotation;
        var saver = PrankTests.MakeSaver(w, tracker, new Vector3(-9f, 0f, 4f));

        saver.SavePlayer(rooms);

        Assert.Equal(moved ? new Vector3(-9f, 0f, 4f) : start, player.Position);
        Assert.Equal(moved ? Room.Hall : playerRoom, tracker.CurrentRoom);
        Assert.Equal(rotation, player.Rotation);
    }
}
