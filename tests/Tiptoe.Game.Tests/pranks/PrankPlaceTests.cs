/*
 * Checks a prank place with no player involved: the exact id comparison that decides which item it
 * takes, and the switch-over made by SetPrank. Both tests build the place through PlayerStage in a
 * fresh TestWorld, and the second finds the prank object at the scene root under the place's name
 * followed by "Prank".
 */
using System.Numerics;
using Tiptoe.Game.Tests.Player;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>The prank place prefab: which item it takes, and the switch-over when its prank is set.</summary>
public class PrankPlaceTests
{
    public static TheoryData<string?, string?, bool> Ids => new()
    {
        { "banana", "banana", true },
        { "banana", "glue", false },
        { "banana", "Banana", false },
        { "banana", "", false },
        { "banana", null, false },
        { null, null, true },
        { null, "", false },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void CheckId_ComparesWithTheRequiredItemExactly(string? required, string? offered, bool matches)
    {
        using var w = new TestWorld();
        w.AddAsset("items/required", new InventoryItemConfig { id = required! });
        var place = new PlayerStage(w).Place("Spot", "required", new Vector3(4f, 0f, 4f));

        Assert.Equal(matches, place.CheckId(offered));
    }

    [Fact]
    public void SetPrank_SwitchesThePrankOn_TellsItsListeners_ThenSwitchesThePlaceOff()
    {
        using var w = new TestWorld();
        var place = new PlayerStage(w).Place("Spot", "glue", new Vector3(4f, 0f, 4f), time: 3f, animationId: "PrankGlue");
        var prank = w.Scene.FindPath("/SpotPrank")!;
        var seen = new List<(bool Prank, bool Place)>();
        // Both flags are recorded while the listener runs, so the single (true, true) entry proves
        // the order: the prank is already on and the place is not yet off.
        place.onPrankSetEvent.Add(() => seen.Add((prank.ActiveSelf, place.SceneObject.ActiveSelf)));

        // Only the 3 seconds and the animation id were passed in; the place has its fail time of 1
        // unasked.
        Assert.Equal((3f, "PrankGlue", 1f), (place.Time, place.AnimationId, place.FailTime));
        place.SetPrank();

        Assert.Equal(new[] { (true, true) }, seen);
        Assert.True(prank.ActiveSelf);
        Assert.False(place.SceneObject.ActiveSelf);
    }
}
