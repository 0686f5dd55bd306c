/*
 * Checks how the inventory bar mirrors the carried items as a row of picture slots. Build sets up
 * the inventory and a canvas with a hidden slot template, and Pictures turns the bar's children
 * into a list of sprites that the tests compare after each change. No frame runs between a change
 * and its check, so the bar has to follow the inventory's notices directly.
 */
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Player;

public class InventoryViewModelTests
{
    /// <summary>An inventory, and a bar on a canvas whose slot template is a hidden object beside it.</summary>
    private static (Inventory Inventory, SceneObject Bar) Build(TestWorld w)
    {
        // The player comes first because the bar's "_inventory" refers to "/Player" by path.
        var inventory = Items.Carrier(w);
        var ui = w.Build("""
            { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "SlotTemplate", "active": false,
                  "components": [ { "type": "RectTransform" }, { "type": "InventoryView", "_itemImage": "./Picture" } ],
                  "children": [ { "name": "Picture", "components": [ { "type": "Image" } ] } ] },
                { "name": "InventoryBar", "components": [
                    { "type": "RectTransform" },
                    { "type": "HorizontalLayoutGroup" },
                    { "type": "InventoryViewModel", "_viewTemplate": "/UI/SlotTemplate", "_inventory": "/Player" } ] } ] }
            """);
        // This frame passes with the inventory still empty, so the slots seen later come from
        // changes made afterwards.
        w.Frames(1);
        return (inventory, ui.Find("InventoryBar")!);
    }

    /// <summary>The pictures of the bar's slots, null for a hidden slot.</summary>
    private static Sprite?[] Pictures(SceneObject bar) =>
        bar.Children.Select(s => s.ActiveSelf ? s.GetComponentInChildren<Image>()!.sprite : null).ToArray();

    [Fact]
    public void TheBar_ShowsTheEntriesInOrder_HidesSurplusSlots_AndReusesThem()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (inventory, bar) = Build(w);
        Assert.Empty(bar.Children);

        inventory.AddItem(Items.Banana);
        inventory.AddItem(Items.Glue);
        inventory.AddItem(Items.Banana);
        Assert.Equal(new[] { Items.Banana.sprite, Items.Glue.sprite, Items.Banana.sprite }, Pictures(bar));
        // Copied so that the slot objects themselves can be compared after a removal and a new
        // item.
        var slots = bar.Children.ToArray();

        inventory.RemoveItem("banana");
        // The entries close up to the left; the third slot is only hidden and stays a child of the
        // bar, which shows here as null.
        Assert.Equal(new[] { Items.Glue.sprite, Items.Banana.sprite, null }, Pictures(bar));

        inventory.RemoveItem("whoopee"); // not carried: the same pictures
        Assert.Equal(new[] { Items.Glue.sprite, Items.Banana.sprite, null }, Pictures(bar));

        inventory.AddItem(Items.Whoopee);
        Assert.Equal(new[] { Items.Glue.sprite, Items.Banana.sprite, Items.Whoopee.sprite }, Pictures(bar));
        // The third item went into the slot hidden before: the same three objects in the same
        // order, none created or replaced.
        Assert.Equal(slots, bar.Children);

        // With no hidden slot left, a fourth item needs a new one.
        inventory.AddItem(Items.Glue);
        Assert.Equal(4, bar.Children.Count);
        Assert.All(bar.Children, s => Assert.NotNull(s.GetComponent<InventoryView>()));
    }

    [Fact]
    public void EmptyingTheBar_HidesEverySlot_AndTheTemplateStaysHidden()
    {
        using var w = new TestWorld(buildScenes: 4);
        var (inventory, bar) = Build(w);
        inventory.AddItem(Items.Glue);
        inventory.AddItem(Items.Whoopee);

        inventory.RemoveItem("glue");
        inventory.RemoveItem("whoopee");

        // Two nulls and not an empty array: the slots outlive their items.
        Assert.Equal(new Sprite?[] { null, null }, Pictures(bar));
        // The template is the source of the visible slots, yet must stay inactive itself or an
        // extra slot would appear beside the bar.
        Assert.False(bar.Parent!.Find("SlotTemplate")!.ActiveSelf);
    }
}
