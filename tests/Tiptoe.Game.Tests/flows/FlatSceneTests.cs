/*
 * Loads the flat as the game does and checks that its scene data and the game's behaviours work
 * together. Most tests find objects by path, trigger something through a broadcast, a direct call
 * or held keys, let simulated time pass, and then read positions, angles or active flags. Paths,
 * coordinates and tolerances here follow the scene's layout, so moving or renaming objects in the
 * flat means adjusting them.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>The flat of the content folder, loaded as the game loads it: its pieces must fit together.</summary>
public class FlatSceneTests
{
    /// <summary>The game opened on the flat, as <c>--scene-file scenes/flat</c> opens it, a few physics steps in.</summary>
    private static TestWorld Flat(out Scene scene)
    {
        var w = TestWorld.StartGame(sceneFile: "scenes/flat");
        scene = w.Scene;
        // Lets physics run before the first check, since the room tracker and the door are read
        // right after this returns. The caller owns the world and disposes it.
        w.Steps(10);
        return w;
    }

    private static T Find<T>(Scene scene, string path)
        where T : class => scene.FindPath(path)!.GetComponent<T>();

    [Fact]
    public void TheFlat_StartsWithTheTakeButtonHidden_ThePlayerInTheKitchen_AndItemsOfDistinctKinds()
    {
        using var w = Flat(out var scene);

        // The frame and the button are checked separately, as each has its own active flag under
        // TakeButton.
        Assert.False(scene.FindPath("/UI/TakeButton/Frame")!.ActiveSelf);
        Assert.False(scene.FindPath("/UI/TakeButton/Button")!.ActiveSelf);
        Assert.Equal(Room.Kitchen, Find<RoomTracker>(scene, "/Player/RoomTracker").CurrentRoom);

        var items = scene.FindPath("/Items")!.Children.Select(o => o.GetComponent<PickableItem>().Config).ToList();
        Assert.True(items.Count >= 6);
        // Equal counts mean that no id repeats. The comparison is ordinal, so ids that differ only
        // in case count as distinct.
        Assert.Equal(items.Count, items.Select(c => c.id).Distinct(StringComparer.Ordinal).Count());
        Assert.All(items, c => Assert.NotEmpty(c.sprite.shapes));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TakingAnItemInTheFlat_FillsTheBarAndEmptiesTheFloor()
    {
        using var w = Flat(out var scene);
        var take = Find<TakeButton>(scene, "/UI/TakeButton");
        var banana = Find<PickableItem>(scene, "/Items/Banana");

        // Offers the banana directly, without walking to it, so the test depends on the button and
        // the inventory and not on movement.
        take.ShowButton(banana);
        Find<Button>(scene, "/UI/TakeButton/Button").Click();
        w.Frames(2);

        Assert.False(banana.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "banana" }, Find<Inventory>(scene, "/Player").GetAllItems().Select(i => i.Id));
        // The bar's inactive children are left out, so one taken item must show as exactly one
        // active slot.
        var slots = scene.FindPath("/UI/InventoryBar")!.Children.Where(s => s.ActiveSelf).ToList();
        Assert.Single(slots);
        Assert.Same(banana.Config.sprite, slots[0].Find("Item")!.GetComponent<Image>().sprite);
    }

    [Fact]
    public void TheFlatsDoor_SwingsFlatAgainstTheBedroomWallOnGameOver_AndShutsOnContinueGame()
    {
        using var w = Flat(out var scene);
        var hinge = Find<HingeJoint>(scene, "/Door/Leaf");
        var leaf = hinge.GetComponent<BoxCollider>();
        // Read before the broadcast, while the door is shut; both the open and the shut position
        // are measured against it.
        var shutCentre = leaf.WorldCenter;

        Messenger.Broadcast(GameEvents.gameOver);
        w.Steps(150);

        Assert.InRange(hinge.Angle, 170f, 181f);
        // The open leaf's collider is off, so it cannot block anyone walking along the wall;
        // shutting must turn it on again.
        Assert.False(leaf.Enabled);
        // In the bedroom (x > 0), along the partition wall, in front of the doorway.
        Assert.InRange(leaf.WorldCenter.X, 0.08f, 0.25f);
        // A leaf that only turned in place would keep its centre; swinging about the hinge carries
        // it more than 0.9 along negative Z.
        Assert.True(leaf.WorldCenter.Z < shutCentre.Z - 0.9f, $"open leaf at {leaf.WorldCenter}, shut at {shutCentre}");

        Messenger.Broadcast(GameEvents.continueGame);
        w.Steps(150);

        Assert.InRange(hinge.Angle, -3f, 3f);
        Assert.True(leaf.Enabled);
        // The centre is checked besides the angle, so the leaf must be back in its doorway and not
        // merely turned the right way.
        Assert.InRange(Vector3.Distance(leaf.WorldCenter, shutCentre), 0f, 0.05f);
    }

    [Fact]
    public void TheFridgeDoor_OpensWhileTheProInteracts_AndShutsWhenItLeaves()
    {
        using var w = Flat(out var scene);
        var fridge = Find<InteractionObject>(scene, "/Kitchen/Fridge");
        var door = scene.FindPath("/Kitchen/Fridge/DoorHinge")!.Transform;

        // Calls the hooks directly, so the door is tested without waiting for the Pro's route to
        // reach the fridge.
        fridge.OnProEnter();
        w.Advance(1f);
        Assert.InRange(door.LocalEulerAngles.Y, 95f, 115f);

        fridge.OnProExit();
        w.Advance(1f);
        // A shut door may read just below a full turn: 359.5 becomes 899.5 after adding 540, then
        // 179.5, then -0.5, whose size 0.5 passes. The raw angle would fail.
        Assert.InRange(MathF.Abs(Mathx360(door.LocalEulerAngles.Y)), 0f, 1f);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AgainstThePartitionTheRoomStaysTheKitchen_AndTheDoorwayLeadsIntoTheBedroomAndBack()
    {
        using var w = Flat(out var scene);
        var player = Find<Rigidbody>(scene, "/Player");
        var tracker = Find<RoomTracker>(scene, "/Player/RoomTracker");

        // The door swings open on gameOver and stays open.
        Messenger.Broadcast(GameEvents.gameOver);
        w.Advance(3f);

        // The player starts in the kitchen, level with the wall's front part: walking right presses it against the wall.
        w.Hold(Key.D);
        w.Advance(2f);
        // The upper bound shows that the wall stopped the player short of x = 0, and the lower one
        // that it did walk up to it.
        Assert.InRange(player.Position.X, -0.5f, -0.2f);
        Assert.Equal(Room.Kitchen, tracker.CurrentRoom);

        // Up along the wall into the doorway's row, then through it.
        w.Hold(Key.W);
        // Holding W replaces D, so the player slides along the wall until its Z is level with the
        // doorway.
        Assert.True(w.RunUntil(() => player.Position.Z > -1.6f), $"the player at {player.Position}");
        w.Hold(Key.D);
        // Goes well past the partition before the room is read, so the check does not hang on
        // where exactly the tracker switches.
        Assert.True(w.RunUntil(() => player.Position.X > 0.6f), $"the player at {player.Position}");
        Assert.Equal(Room.Bedroom, tracker.CurrentRoom);

        // The way back checks that the tracker also switches in the other direction and does not
        // keep the last room entered.
        w.Hold(Key.A);
        Assert.True(w.RunUntil(() => player.Position.X < -0.6f), $"the player at {player.Position}");
        Assert.Equal(Room.Kitchen, tracker.CurrentRoom);
    }

    /// <summary>An angle in degrees as −180..180.</summary>
    private static float Mathx360(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
