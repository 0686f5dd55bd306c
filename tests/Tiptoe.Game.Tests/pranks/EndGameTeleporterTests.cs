/*
 * Checks that Teleport moves the player to the point listed for its current room, and leaves it
 * alone when the room has no entry. Three points and a teleporter are built around a tracked
 * player, and one call is compared by position, rotation and room.
 */
using System.Numerics;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

public class EndGameTeleporterTests
{
    /// <summary>
    /// Bedroom is listed twice, at X 2 and X 3, and the later entry wins. LivingRoom is not listed,
    /// so the expected X is the starting -1.
    /// </summary>
    [Theory]
    [InlineData(Room.Kitchen, 1f)]
    [InlineData(Room.Bedroom, 3f)]
    [InlineData(Room.LivingRoom, -1f)]
    public void TheWin_PutsThePlayerOnTheLastPointListedForItsRoom_AndLeavesItElsewhere(Room room, float expectedX)
    {
        using var w = new TestWorld(buildScenes: 4);
        var tracker = MakePlayer(w, new Vector3(-1f, 0f, 0f), room);
        var player = tracker.SceneObject.Parent!.Transform;
        var rotation = player.Rotation;
        Point(w, "KitchenEnd", new Vector3(1f, 0f, 5f), 180f);
        Point(w, "BedroomFirst", new Vector3(2f, 0f, 5f));
        Point(w, "BedroomSecond", new Vector3(3f, 0f, 5f));
        var teleporter = w.Build($$"""
            { "name": "Teleporter", "components": [ { "type": "EndGameTeleporter", "_roomTracker": "{{tracker.SceneObject.Path}}", "_rooms": [
                { "point": "/KitchenEnd", "room": "Kitchen" },
                { "point": "/BedroomFirst", "room": "Bedroom" },
                { "point": "/BedroomSecond", "room": "Bedroom" } ] } ] }
            """).GetComponent<EndGameTeleporter>();

        teleporter.Teleport();

        Assert.Equal(expectedX, player.Position.X);
        // A negative expected X marks the case without a move, where Z stays at 0; the listed
        // points all lie at Z 5.
        Assert.Equal(expectedX < 0f ? 0f : 5f, player.Position.Z);
        // KitchenEnd is turned by 180 degrees, so the kitchen case shows that only the position is
        // taken over.
        Assert.Equal(rotation, player.Rotation);
        Assert.Equal(room, tracker.CurrentRoom);
    }
}
