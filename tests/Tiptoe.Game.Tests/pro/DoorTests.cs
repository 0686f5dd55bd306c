/*
 * Checks how a Door answers the game's broadcasts: gameOver sends its leaves to 180° and turns
 * their colliders off, continueGame brings both back. DoubleDoor builds the frame from a scene
 * fragment, with Leaf writing the two children, and steps the world before a test broadcasts.
 * Spring targets and collider states are read straight after the broadcast, while hinge angles
 * need many physics steps. The listeners live in the Messenger's shared event table, which is why
 * one test also checks that a destroyed door leaves no entry there.
 */
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Pro;

public class DoorTests
{
    /// <summary>
    /// A double door: two leaves hinged at x = ∓1, each 1 wide and reaching to the middle, with springs
    /// of their own, closed. The right leaf is the left one turned round, hinged about −y, so both open
    /// to the same side as their angles grow.
    /// </summary>
    private static (Door Door, HingeJoint[] Hinges) DoubleDoor(TestWorld w)
    {
        // With two dollar signs, single braces are plain JSON and double braces insert a value.
        // The hinge paths are relative to the frame, so they must match the names given to the
        // leaves.
        var frame = w.Build($$"""
            { "name": "Door", "components": [ { "type": "Door", "_hingeJoints": ["./Left", "./Right"] } ],
              "children": [ {{Leaf("Left", -1f, 0f, 1f, 80f, 10f)}}, {{Leaf("Right", 1f, 180f, -1f, 120f, 30f)}} ] }
            """);
        w.Steps(2);
        return (frame.GetComponent<Door>(), new[] { frame.Find("Left")!.GetComponent<HingeJoint>(), frame.Find("Right")!.GetComponent<HingeJoint>() });
    }

    /// <summary>
    /// The box starts at the hinge and reaches 1 along local x. The left leaf so covers x = -1 to
    /// 0; the right one, turned by 180° at x = 1, covers 1 to 0.
    /// </summary>
    private static string Leaf(string name, float hingeX, float yaw, float axisY, float spring, float damper) => $$"""
        { "name": "{{name}}", "position": [{{hingeX}}, 0, 0], "rotation": [0, {{yaw}}, 0], "components": [
            { "type": "Rigidbody", "mass": 10, "useGravity": false },
            { "type": "BoxCollider", "size": [1, 2, 0.1], "center": [0.5, 1, 0] },
            { "type": "HingeJoint", "useSpring": true, "useLimits": true, "limits": { "min": 0, "max": 180 }, "axis": [0, {{axisY}}, 0],
              "spring": { "spring": {{spring}}, "damper": {{damper}}, "targetPosition": 0 } } ] }
        """;

    [Fact]
    public void GameOver_OpensEveryLeafWithItsOwnSpring_AndContinueGame_ClosesThem()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (_, hinges) = DoubleDoor(w);
        var colliders = hinges.Select(h => h.GetComponent<BoxCollider>()).ToArray();

        Messenger.Broadcast(GameEvents.gameOver);

        Assert.Equal(new[] { 180f, 180f }, hinges.Select(h => h.Spring.targetPosition));
        // The two leaves have different springs and dampers, so a handler that wrote one leaf's
        // values into both would show here and in the next line.
        Assert.Equal(new[] { 80f, 120f }, hinges.Select(h => h.Spring.spring));
        Assert.Equal(new[] { 10f, 30f }, hinges.Select(h => h.Spring.damper));
        Assert.All(colliders, c => Assert.False(c.Enabled));

        // The joints swing the leaves on their own; nothing waits for them.
        w.Steps(200);
        Assert.All(hinges, h => Assert.InRange(h.Angle, 170f, 181f));

        // Both leaves went half a turn round their hinges and lie back along the wall.
        Assert.All(colliders, c => Assert.InRange(MathF.Abs(c.WorldCenter.X), 1.4f, 1.6f));

        Messenger.Broadcast(GameEvents.continueGame);

        Assert.Equal(new[] { 0f, 0f }, hinges.Select(h => h.Spring.targetPosition));
        Assert.Equal(new[] { 80f, 120f }, hinges.Select(h => h.Spring.spring));
        Assert.Equal(new[] { 10f, 30f }, hinges.Select(h => h.Spring.damper));
        Assert.All(colliders, c => Assert.True(c.Enabled && c.IsInWorld));
        w.Steps(200);
        Assert.All(hinges, h => Assert.InRange(h.Angle, -1f, 5f));
    }

    [Fact]
    public void ADoorOpenedTwice_StaysOpen_AndClosingAClosedDoorKeepsItClosed()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (_, hinges) = DoubleDoor(w);

        Messenger.Broadcast(GameEvents.continueGame);
        Assert.All(hinges, h => Assert.Equal(0f, h.Spring.targetPosition));
        Assert.All(hinges, h => Assert.True(h.GetComponent<BoxCollider>().Enabled));

        Messenger.Broadcast(GameEvents.gameOver);
        // The repeat must set the same state again; a handler that toggled would close the door
        // here.
        Messenger.Broadcast(GameEvents.gameOver);
        Assert.All(hinges, h => Assert.Equal(180f, h.Spring.targetPosition));
        Assert.All(hinges, h => Assert.False(h.GetComponent<BoxCollider>().Enabled));
    }

    [Fact]
    public void DestroyedDoor_StopsListening_AndOneTornDownBeforeItsFirstFrame_ReportsNothing()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (door, _) = DoubleDoor(w);
        door.SceneObject.Destroy();
        w.Steps(1);

        // The keys themselves must be gone, not just left with an empty list of listeners.
        Assert.False(MessengerInternal.eventTable.ContainsKey(GameEvents.gameOver));
        Assert.False(MessengerInternal.eventTable.ContainsKey(GameEvents.continueGame));

        var early = new SceneObject("EarlyDoor");
        early.AddComponent<Door>();
        w.Scene.AddRoot(early);
        // Destroyed before the world has taken a step with it, so its teardown must cope without a
        // first frame having run.
        early.Destroy();
        w.Steps(1);
        Assert.Empty(w.Errors);
    }
}
