/*
 * Checks how the player reacts to trigger volumes: items and prank places count only once it rests
 * in them, while hiding places and crawl zones act on entry and exit. Each test sets up a
 * PlayerStage, adds volumes, then moves the player with Walk, which goes through the input, or
 * with Put, which sets the body's position by hand. Both run physics steps, which the overlaps
 * need before the state is read. Overlapping volumes and the player's several colliders are
 * covered too, since each of them could be counted wrongly.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Player;

/// <summary>What the player makes of the volumes it walks through, rests in and leaves.</summary>
public class PlayerVolumeTests
{
    /// <summary>
    /// Lies outside the hiding places and crawl zones built around the origin, so the tests use it
    /// both as the way in and as the way out.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -3f);

    [Fact]
    public void WalkingThroughAnItem_OffersNothing_RestingInsideOffersIt_AndMovingOnWithdrawsIt()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Item("banana", new Vector3(0f, 0f, -1f));

        // 3.2 m/s for 1.6 s: from z -3 to about 2, through the item's volume around z -1 without a stop.
        s.Walk(Key.W, 80);
        s.Rest();
        Assert.False(s.TakeOffered);

        // 46 steps of 0.064 m lead back about 2.9 m, from z 2.1 to roughly -0.8. The range check
        // below makes sure that the stop really is inside the volume.
        s.Walk(Key.S, 46);
        s.Rest();
        Assert.InRange(s.Body.Position.Z, -1.5f, -0.5f);
        Assert.True(s.TakeOffered);

        // Three steps are only about 0.19 m; the offer is read straight after them, with no rest
        // between, so moving itself must withdraw it.
        s.Walk(Key.D, 3);
        Assert.False(s.TakeOffered);
    }

    [Fact]
    public void LeavingAnOfferedItemsVolume_WithdrawsTheOffer()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, new Vector3(0f, 0f, -1f));
        s.Item("banana", new Vector3(0f, 0f, -1f));
        // One step of walking followed by a rest makes a stop inside the volume, where the player
        // already stands.
        s.Walk(Key.W, 1);
        s.Rest();
        Assert.True(s.TakeOffered);

        // Moving off withdraws it at once; a stop outside the volume offers nothing again.
        s.Walk(Key.W, 30);
        s.Rest();
        Assert.False(s.TakeOffered);
    }

    [Fact]
    public void AfterTakingOneOfTwoOverlappingItems_TheOtherWaitsForTheNextStop()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, new Vector3(0f, 0f, -1f));
        var banana = s.Item("banana", new Vector3(0f, 0f, -1f));
        var glue = s.Item("glue", new Vector3(0.2f, 0f, -1f));
        s.Walk(Key.W, 1);
        s.Rest();
        Assert.True(s.TakeOffered);

        s.Press(Key.E);
        // Standing still for ten more steps must not bring up the second item, although the player
        // is still in its volume; that takes a new move and stop.
        w.Steps(10);
        Assert.Single(s.Inventory.GetAllItems());
        Assert.False(s.TakeOffered);

        s.Walk(Key.A, 1);
        s.Rest();
        Assert.True(s.TakeOffered);
        s.Press(Key.E);
        // Sorted on both sides because the test does not fix which of the two items is taken
        // first.
        Assert.Equal(
            new[] { banana.Config.id, glue.Config.id }.OrderBy(i => i, StringComparer.Ordinal),
            s.Inventory.GetAllItems().Select(i => i.Id).OrderBy(i => i, StringComparer.Ordinal));
    }

    [Fact]
    public void RestingInAPrankPlace_RaisesTheEnterOncePerStop_AndMovingRaisesTheExit()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Place("Spot", "banana", new Vector3(0f, 0f, -1f));
        var heard = new List<string>();
        s.Behaviour.onPrankPlaceEnter.Add(p => heard.Add("enter " + p.Name));
        s.Behaviour.onPrankPlaceExit.Add(() => heard.Add("exit"));

        // 31 steps of 0.064 m end near z -1, the middle of the place. The long rests show that the
        // enter is not repeated while the player stands there.
        s.Walk(Key.W, 31);
        s.Rest(30);
        s.Walk(Key.S, 1);
        s.Rest(30);

        Assert.Equal(new[] { "enter Spot", "exit", "enter Spot" }, heard);
    }

    [Fact]
    public void AVolumeWithAnItemAndAPrankPlace_IsAnItemOnly()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, new Vector3(0f, 0f, -1f));
        var item = s.Item("banana", new Vector3(0f, 0f, -1f));
        // Puts both components on one object, so a single volume qualifies as item and as prank
        // place; the item has to win.
        item.SceneObject.AddComponent<PrankPlace>();
        var entered = 0;
        s.Behaviour.onPrankPlaceEnter.Add(_ => entered++);

        s.Walk(Key.W, 1);
        s.Rest();

        Assert.True(s.TakeOffered);
        Assert.Equal(0, entered);
    }

    [Fact]
    public void WhileMovementIsLocked_RestingOffersNothing_ButLeavingStillWithdraws()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, new Vector3(0f, 0f, -1f));
        s.Item("banana", new Vector3(0f, 0f, -1f));
        // With movement off the keys are no use, so Put shifts the body by 0.05 m inside the
        // volume instead.
        s.Movement.Enabled = false;
        s.Put(new Vector3(0f, 0f, -1.05f));
        s.Rest(10);
        Assert.False(s.TakeOffered);

        s.Movement.Enabled = true;
        s.Walk(Key.W, 1);
        s.Rest();
        Assert.True(s.TakeOffered);

        // No walking can withdraw the offer here, so it has to come from leaving the volume.
        s.Movement.Enabled = false;
        s.Put(new Vector3(0f, 0f, 4f));
        Assert.False(s.TakeOffered);
    }

    [Fact]
    public void AHidingPlace_HidesThePlayer_AndLeavingItPutsItBackOnItsOwnLayer()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Volume("Wardrobe", "HidePlace", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 1f));
        var heard = new List<bool>();
        s.Behaviour.onHiddenEvent.Add(heard.Add);
        var ownLayer = s.PlayerObject.Layer;
        Assert.Equal("Player", LayerTable.Current.LayerToName(ownLayer));

        s.Put(Vector3.Zero);
        Assert.True(s.Behaviour.IsHidden);
        Assert.Equal("Hidden", LayerTable.Current.LayerToName(s.PlayerObject.Layer));
        // Hiding also takes the mesh out of the BodyMesh.All list, and leaving must put it back.
        Assert.DoesNotContain(s.PlayerObject.GetComponent<BodyMesh>(), BodyMesh.All);

        s.Put(Start);
        Assert.False(s.Behaviour.IsHidden);
        Assert.Equal(ownLayer, s.PlayerObject.Layer);
        Assert.Contains(s.PlayerObject.GetComponent<BodyMesh>(), BodyMesh.All);
        // Exactly one event for each change, although each Put runs several steps.
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void LeavingOneOfTwoOverlappingHidingPlaces_KeepsThePlayerHiddenUntilItLeavesTheOther()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        // The volumes span x -1.3 to 0.3 and -0.3 to 1.3. The stops at -0.9, 0 and 0.9 are
        // therefore in the left one, in both, and in the right one only.
        s.Volume("Left", "HidePlace", new Vector3(-0.5f, 0f, 0f), new Vector3(1.6f, 2f, 1f));
        s.Volume("Right", "HidePlace", new Vector3(0.5f, 0f, 0f), new Vector3(1.6f, 2f, 1f));

        s.Put(new Vector3(-0.9f, 0f, 0f));
        s.Put(new Vector3(0f, 0f, 0f));
        s.Put(new Vector3(0.9f, 0f, 0f));
        Assert.True(s.Behaviour.IsHidden);

        s.Put(new Vector3(3f, 0f, 0f));
        Assert.False(s.Behaviour.IsHidden);
    }

    [Fact]
    public void AfterDetection_AHidingPlaceDoesNotHide_AndLeavingOneStillUnhides()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Volume("Wardrobe", "HidePlace", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 1f));
        var pro = s.Point("Eye", new Vector3(0f, 1.6f, 5f));

        s.Behaviour.OnDetection(pro);
        s.Put(Vector3.Zero);
        Assert.False(s.Behaviour.IsHidden);

        // Hidden before the detection: the way out still unhides, catch sphere or not.
        s.Behaviour.EnableMovement();
        s.Put(Start);
        s.Put(Vector3.Zero);
        Assert.True(s.Behaviour.IsHidden);
        s.Behaviour.OnDetection(pro);
        s.Put(Start);
        Assert.False(s.Behaviour.IsHidden);
    }

    [Fact]
    public void ACrawlZone_ShrinksTheCapsuleToAThirdThatStillStandsOnTheFloor_AndLeavingRestoresIt()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Volume("UnderBed", "CrawlZone", Vector3.Zero, new Vector3(2f, 0.5f, 2f));
        var height = s.Capsule.Height;
        var centre = s.Capsule.Center;
        // A third of the height must still hold both round ends, two radii together, hence six
        // radii for the full height.
        Assert.True(height >= 6f * s.Capsule.Radius, "the third of the capsule must still be a capsule");
        Assert.Equal(height / 2f, centre.Y, 4);

        s.Put(Vector3.Zero);
        Assert.Equal(height / 3f, s.Capsule.Height, 4);
        Assert.Equal(centre / 3f, s.Capsule.Center);
        Assert.True(s.Animator.GetBool("Crawl"));
        // Height and centre shrink by the same factor, so the foot stays at h/6 - h/6 = 0.
        // Shrinking the height alone would lift it off the floor.
        Assert.Equal(0f, s.Capsule.Center.Y - (s.Capsule.Height / 2f), 4);

        s.Put(Start);
        Assert.Equal(height, s.Capsule.Height, 4);
        Assert.Equal(centre.Y, s.Capsule.Center.Y, 4);
        Assert.False(s.Animator.GetBool("Crawl"));
    }

    /// <summary>
    /// Each zone divides by three on entry and multiplies back on exit, so the heights run h/3,
    /// h/9, h/3, h. The "Crawl" flag must last until the final exit.
    /// </summary>
    [Fact]
    public void TwoOverlappingCrawlZones_DivideByNine_AndTheCapsuleGrowsBackOnlyAfterLeavingBoth()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Volume("Bed", "CrawlZone", new Vector3(-0.5f, 0f, 0f), new Vector3(1.6f, 0.5f, 1f));
        s.Volume("Table", "CrawlZone", new Vector3(0.5f, 0f, 0f), new Vector3(1.6f, 0.5f, 1f));
        var height = s.Capsule.Height;

        s.Put(new Vector3(-0.9f, 0f, 0f));
        Assert.Equal(height / 3f, s.Capsule.Height, 4);
        s.Put(Vector3.Zero);
        Assert.Equal(height / 9f, s.Capsule.Height, 4);
        s.Put(new Vector3(0.9f, 0f, 0f));
        Assert.Equal(height / 3f, s.Capsule.Height, 4);
        Assert.True(s.Animator.GetBool("Crawl"));

        s.Put(new Vector3(3f, 0f, 0f));
        Assert.Equal(height, s.Capsule.Height, 4);
        Assert.False(s.Animator.GetBool("Crawl"));
    }

    [Fact]
    public void TheCatchSphereSwitchedOnInACrawlZone_NeitherShrinksTheCapsuleAgain_NorKeepsItShrunk()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);
        s.Volume("UnderBed", "CrawlZone", Vector3.Zero, new Vector3(3f, 0.5f, 3f));
        var pro = s.Point("Eye", new Vector3(0f, 1.6f, 5f));
        var height = s.Capsule.Height;
        s.Put(Vector3.Zero);
        Assert.Equal(height / 3f, s.Capsule.Height, 4);

        s.Behaviour.OnDetection(pro);
        w.Steps(3);
        // Proves that the sphere does overlap the zone; otherwise the unchanged height below would
        // show nothing.
        Assert.True(s.CatchSphere.IsTouching(s.Find("/UnderBed").GetComponent<Tiptoe.Engine.Physics.Collider>()));
        Assert.Equal(height / 3f, s.Capsule.Height, 4);

        // The revive switches the sphere off inside the zone (its overlap ends without an exit);
        // the capsule still grows back when the player walks out.
        s.Behaviour.EnableMovement();
        w.Steps(2);
        s.Put(Start);
        Assert.Equal(height, s.Capsule.Height, 4);
    }

    [Fact]
    public void TheRoomProbeAndTheCapsuleInOneCrawlZone_ShrinkOnce_AndTheProbeLeavingFirstKeepsTheCrawl()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, Start);

        // A low, thin zone the probe (at the hips) reaches only when the player stands at its middle.
        s.Volume("Low", "CrawlZone", Vector3.Zero, new Vector3(3f, 0.6f, 0.3f));
        var height = s.Capsule.Height;
        s.Put(Vector3.Zero);
        Assert.Equal(height / 3f, s.Capsule.Height, 4);

        // The probe (radius 0.1) leaves the 0.3-deep zone at z 0.25 while the capsule (radius 0.2) still touches it.
        s.Put(new Vector3(0f, 0f, 0.3f));
        Assert.Equal(height / 3f, s.Capsule.Height, 4);
        s.Put(Start);
        Assert.Equal(height, s.Capsule.Height, 4);
    }

    [Fact]
    public void UnderTheHousesBed_TheCrawlingPlayerPassesBelowTheSlab_AndStandsUpBeyondIt()
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w, new Vector3(-2.2f, 0f, 0.05f));
        w.Build("""{ "prefab": "prefabs/house/bed", "name": "Bed" }""");
        var height = s.Capsule.Height;
        var lowest = height;

        // Steps one at a time instead of calling Walk, because the smallest height occurs on the
        // way and is gone again by the end.
        w.Hold(Key.D);
        for (var i = 0; i < 80; i++)
        {
            w.Steps(1);
            lowest = MathF.Min(lowest, s.Capsule.Height);
        }

        s.Rest();
        Assert.True(s.Body.Position.X > 1.3f, $"the player stuck at {s.Body.Position}");
        Assert.Equal(height / 3f, lowest, 4);
        Assert.Equal(height, s.Capsule.Height, 4);
        // Rules out a player that climbed onto the bed or was pushed into the floor.
        Assert.InRange(s.Body.Position.Y, -0.02f, 0.05f);
    }
}
