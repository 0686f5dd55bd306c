/*
 * Drives the take control of the UI with items built into a test world, and checks what it offers,
 * what a click does and in which order. Build assembles inventory, canvas and control from JSON,
 * and Lying adds an item that can be offered. The tests call ShowButton and HideButton directly
 * instead of walking a player into a trigger volume, then read the outcome through the Fixture. A
 * click travels through the button's onClick binding to AddItem, so the binding by target path and
 * method name is exercised as well.
 */
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Player;

public class TakeButtonTests
{
    private sealed class Fixture
    {
        public required TakeButton Take { get; init; }

        public required Button Button { get; init; }

        public required RectTransform Frame { get; init; }

        public required Image Picture { get; init; }

        public required Inventory Inventory { get; init; }
    }

    /// <summary>A player with an inventory, and a take control on a canvas: a frame with the picture, and a button bound to AddItem.</summary>
    private static Fixture Build(TestWorld w)
    {
        // The inventory has to exist before the UI is built, because the control's _inventory
        // field refers to it by the path /Player.
        var inventory = Items.Carrier(w);
        // Frame and Button both start inactive, so a later Shown result can only come from the
        // control switching them on.
        var root = w.Build("""
            { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "TakeButton",
                  "components": [ { "type": "TakeButton", "_button": "./Button", "_itemImageContainer": "./Frame", "_itemImage": "./Frame/Picture", "_inventory": "/Player" } ],
                  "children": [
                    { "name": "Frame", "active": false, "components": [ { "type": "RectTransform" } ],
                      "children": [ { "name": "Picture", "components": [ { "type": "Image" } ] } ] },
                    { "name": "Button", "active": false, "components": [
                        { "type": "Image" },
                        { "type": "Button", "onClick": [ { "target": "/UI/TakeButton:TakeButton", "method": "AddItem" } ] } ] } ] } ] }
            """).Find("TakeButton")!;
        // One frame runs before the parts are handed out, so the tests start on a control that has
        // been through a frame.
        w.Frames(1);
        return new Fixture
        {
            Take = root.GetComponent<TakeButton>(),
            Button = root.Find("Button")!.GetComponent<Button>(),
            Frame = root.Find("Frame")!.GetComponent<RectTransform>(),
            Picture = root.Find("Frame/Picture")!.GetComponent<Image>(),
            Inventory = inventory,
        };
    }

    /// <summary>An item lying in the house with its trigger volume.</summary>
    private static PickableItem Lying(TestWorld w, InventoryItemConfig config)
    {
        // The config is registered under its id before the item is built, since the JSON below
        // names it by that same asset path.
        w.AddAsset("test/items/" + config.id, config);
        return w.Build($$"""
            { "name": "Item {{config.id}}", "components": [
                { "type": "SphereCollider", "isTrigger": true },
                { "type": "PickableItem", "_config": "test/items/{{config.id}}" } ] }
            """).GetComponent<PickableItem>();
    }

    /// <summary>
    /// Shown and Hidden are not opposites: if only one of frame and button is active, both return
    /// false, so a half-switched control fails whichever is asserted.
    /// </summary>
    private static bool Shown(Fixture f) => f.Frame.SceneObject.ActiveSelf && f.Button.SceneObject.ActiveSelf;

    private static bool Hidden(Fixture f) => !f.Frame.SceneObject.ActiveSelf && !f.Button.SceneObject.ActiveSelf;

    [Fact]
    public void ShowButton_OffersTheLatestItem_AndHideButtonWithdrawsIt()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = Build(w);
        var banana = Lying(w, Items.Banana);
        var glue = Lying(w, Items.Glue);

        f.Take.ShowButton(banana);
        Assert.True(Shown(f));
        Assert.Same(Items.Banana.sprite, f.Picture.sprite);

        // The second offer comes without a HideButton in between, so it must replace both the
        // picture and CurrentItem.
        f.Take.ShowButton(glue);
        Assert.True(Shown(f));
        Assert.Same(Items.Glue.sprite, f.Picture.sprite);
        Assert.Same(glue, f.Take.CurrentItem);

        f.Take.HideButton();
        Assert.True(Hidden(f));
        Assert.Null(f.Take.CurrentItem);
        // Withdrawing the offer leaves the items themselves in the house; only a take switches one
        // off.
        Assert.True(banana.SceneObject.ActiveSelf && glue.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TakingAnItem_RunsTheTakeEvent_TheInventory_TheItemsDisable_ThenHidesTheButton()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = Build(w);
        var glue = Lying(w, Items.Glue);
        var whoopee = Lying(w, Items.Whoopee);
        // Each handler records the state it sees at the moment it runs, so the list proves both
        // the order of the callbacks and how far the take had got at each.
        var order = new List<string>();
        f.Take.onTakeItemEvent.Add(() => order.Add($"take: carried {f.Inventory.GetAllItems().Count}"));
        f.Inventory.onItemCountChanged.Add(() => order.Add($"inventory: item active {whoopee.SceneObject.ActiveSelf}"));
        whoopee.onDisableEvent.Add(() => order.Add($"item disabled: button shown {Shown(f)}"));
        // This entry must not appear: glue was offered first but replaced, so its disable event
        // firing would break the comparison of the whole list.
        glue.onDisableEvent.Add(() => order.Add("wrong item disabled"));
        w.Frames(1);

        f.Take.ShowButton(glue);
        f.Take.ShowButton(whoopee); // the later offer is the one taken
        f.Button.Click();

        // Traced: the take event still sees 0 items carried, the inventory reports its change
        // while the item is active, and the item goes inactive while the button is still shown.
        // Hiding the button is therefore the last step.
        Assert.Equal(new[] { "take: carried 0", "inventory: item active True", "item disabled: button shown True" }, order);
        Assert.True(Hidden(f));
        Assert.Null(f.Take.CurrentItem);
        Assert.Equal(new[] { "whoopee" }, f.Inventory.GetAllItems().Select(i => i.Id));
        Assert.False(whoopee.SceneObject.ActiveSelf);
        // The collider has to leave the physics world along with the item, otherwise the taken
        // item could still act as a trigger.
        Assert.False(whoopee.GetComponent<SphereCollider>().IsInWorld);
        Assert.True(glue.SceneObject.ActiveSelf);

        // A hidden button takes nothing more.
        f.Button.Click();
        Assert.Single(f.Inventory.GetAllItems());
        Assert.Empty(w.Errors);
    }
}
