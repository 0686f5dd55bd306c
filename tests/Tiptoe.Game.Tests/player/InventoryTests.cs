/*
 * Pins down the rules of the carried item list: order of entries, exact matching of ids, and
 * notification. Each test builds a fresh world with an empty inventory on "/Player", changes it
 * through AddItem and RemoveItem, and reads the result back at once through GetAllItems and
 * HasItem, with no frame run in between.
 */
namespace Tiptoe.Game.Tests.Player;

public class InventoryTests
{
    [Fact]
    public void TwoItemsOfOneKind_AreTwoEntries_AndRemovingThatIdTakesOnlyTheFirst()
    {
        using var w = new TestWorld(buildScenes: 4);
        var inventory = Items.Carrier(w);
        inventory.AddItem(Items.Banana);
        inventory.AddItem(Items.Glue);
        inventory.AddItem(Items.Banana);
        // Kept before the removal: the list goes from banana, glue, banana to glue, banana, so
        // this entry moves from index 2 to 1, and comparing the instance shows that the first
        // banana went.
        var secondBanana = inventory.GetAllItems()[2];

        inventory.RemoveItem("banana");

        Assert.Equal(new[] { "glue", "banana" }, inventory.GetAllItems().Select(i => i.Id));
        Assert.Same(secondBanana, inventory.GetAllItems()[1]);
        Assert.Same(Items.Banana.sprite, secondBanana.Sprite);
        Assert.True(inventory.HasItem("banana"));
    }

    /// <summary>
    /// With one "banana" carried, a different case, a trailing space or an empty id must neither be
    /// found nor remove anything, so the count stays 1.
    /// </summary>
    [Theory]
    [InlineData("banana", true)]
    [InlineData("Banana", false)]
    [InlineData("BANANA", false)]
    [InlineData("banana ", false)]
    [InlineData("", false)]
    public void Ids_AreComparedExactly(string asked, bool found)
    {
        using var w = new TestWorld(buildScenes: 4);
        var inventory = Items.Carrier(w);
        inventory.AddItem(Items.Banana);

        Assert.Equal(found, inventory.HasItem(asked));
        inventory.RemoveItem(asked);
        Assert.Equal(found ? 0 : 1, inventory.GetAllItems().Count);
    }

    [Fact]
    public void TwoKindsDifferingInCase_AreDifferentItems()
    {
        using var w = new TestWorld(buildScenes: 4);
        var inventory = Items.Carrier(w);
        // Added first on purpose: a removal that ignored case would take this entry and leave
        // "banana".
        inventory.AddItem(Items.BigBanana);
        inventory.AddItem(Items.Banana);

        inventory.RemoveItem("banana");

        Assert.Equal(new[] { "Banana" }, inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void EveryAddAndEveryRemoveRequest_Notifies_AfterTheListChanged()
    {
        using var w = new TestWorld(buildScenes: 4);
        var inventory = Items.Carrier(w);
        var seen = new List<int>();
        // The listener reads the list during the notice, so a notice sent before the change would
        // record the old count.
        inventory.onItemCountChanged.Add(() => seen.Add(inventory.GetAllItems().Count));

        inventory.AddItem(Items.Banana);
        inventory.AddItem(Items.Glue);
        inventory.RemoveItem("whoopee"); // not carried: nothing goes, still a notice
        inventory.RemoveItem("glue");
        inventory.RemoveItem("glue");

        // Two adds give 1 and 2, the unknown id repeats 2, the first glue removal gives 1 and the
        // second, finding nothing, repeats 1.
        Assert.Equal(new[] { 1, 2, 2, 1, 1 }, seen);
        Assert.Equal(new[] { "banana" }, inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void AnEmptyInventory_HasNothing_AndItsListIsTheLiveOne()
    {
        using var w = new TestWorld(buildScenes: 4);
        var inventory = Items.Carrier(w);
        var items = inventory.GetAllItems();

        Assert.Empty(items);
        Assert.False(inventory.HasItem("banana"));
        Assert.False(inventory.HasItem(""));

        inventory.AddItem(Items.Glue);
        // The reference taken while the list was empty sees the new item, so a caller that needs a
        // fixed snapshot must copy it.
        Assert.Same(items, inventory.GetAllItems());
        Assert.Single(items);
    }
}
