using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Game.Tests.House;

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
        var frame = new SceneObject("Door");
        var door = frame.AddComponent<Door>();
        var hinges = new[]
        {
            Leaf(frame, "Left", -1f, 0f, new JointSpring(80f, 10f, 0f)),
            Leaf(frame, "Right", 1f, 180f, new JointSpring(120f, 30f, 0f)),
        };
        HouseFixture.Set(door, "_hingeJoints", hinges);
        w.Scene.AddRoot(frame);
        w.Steps(2);
        return (door, hinges);
    }

    private static HingeJoint Leaf(SceneObject parent, string name, float hingeX, float yaw, JointSpring spring)
    {
        var leaf = new SceneObject(name);
        leaf.Transform.LocalPosition = new Vector3(hingeX, 0f, 0f);
        leaf.Transform.LocalRotation = Mathx.Euler(new Vector3(0f, yaw, 0f));
        var rb = leaf.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        rb.UseGravity = false;
        var box = leaf.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 2f, 0.1f);
        box.Center = new Vector3(0.5f, 1f, 0f);
        var hinge = leaf.AddComponent<HingeJoint>();
        HouseFixture.Set(hinge, "_useSpring", true);
        HouseFixture.Set(hinge, "_useLimits", true);
        HouseFixture.Set(hinge, "_limits", new JointLimits(0f, 180f));
        HouseFixture.Set(hinge, "_axis", yaw == 0f ? Vector3.UnitY : -Vector3.UnitY);
        hinge.Spring = spring;
        leaf.SetParent(parent, keepWorldPlacement: false);
        return hinge;
    }

    [Fact]
    public void GameOver_OpensEveryLeafWithItsOwnSpring_AndContinueGame_ClosesThem()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (_, hinges) = DoubleDoor(w);
        var colliders = hinges.Select(h => h.GetComponent<BoxCollider>()).ToArray();

        Messenger.Broadcast(GameEvents.gameOver);

        Assert.Equal(new[] { 180f, 180f }, hinges.Select(h => h.Spring.targetPosition));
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

        Assert.False(MessengerInternal.eventTable.ContainsKey(GameEvents.gameOver));
        Assert.False(MessengerInternal.eventTable.ContainsKey(GameEvents.continueGame));

        var early = new SceneObject("EarlyDoor");
        early.AddComponent<Door>();
        w.Scene.AddRoot(early);
        early.Destroy();
        w.Steps(1);
        Assert.Empty(w.Errors);
    }
}
