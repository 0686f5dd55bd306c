using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.House;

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
        var inventory = Items.Carrier(w);

        var ui = new SceneObject("UI");
        ui.AddComponent<Canvas>();
        var root = new SceneObject("TakeButton");
        var take = root.AddComponent<TakeButton>();
        root.SetParent(ui);
        var frame = new SceneObject("Frame");
        var frameRect = frame.AddComponent<RectTransform>();
        frame.SetParent(root);
        var picture = new SceneObject("Picture");
        var image = picture.AddComponent<Image>();
        picture.SetParent(frame);
        var buttonObject = new SceneObject("Button");
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        button.onClick.AddEntry(take, nameof(TakeButton.AddItem), null, false);
        buttonObject.SetParent(root);

        HouseFixture.Set(take, "_button", button);
        HouseFixture.Set(take, "_itemImageContainer", frameRect);
        HouseFixture.Set(take, "_itemImage", image);
        HouseFixture.Set(take, "_inventory", inventory);
        frame.SetActive(false);
        buttonObject.SetActive(false);
        w.Scene.AddRoot(ui);
        w.Frames(1);
        return new Fixture { Take = take, Button = button, Frame = frameRect, Picture = image, Inventory = inventory };
    }

    /// <summary>An item lying in the house with its trigger volume.</summary>
    private static PickableItem Lying(TestWorld w, InventoryItemConfig config)
    {
        var o = new SceneObject("Item " + config.id);
        o.AddComponent<SphereCollider>().IsTrigger = true;
        var item = o.AddComponent<PickableItem>();
        HouseFixture.Set(item, "_config", config);
        w.Scene.AddRoot(o);
        return item;
    }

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

        f.Take.ShowButton(glue);
        Assert.True(Shown(f));
        Assert.Same(Items.Glue.sprite, f.Picture.sprite);
        Assert.Same(glue, HouseFixture.Get<PickableItem>(f.Take, "_currentItem"));

        f.Take.HideButton();
        Assert.True(Hidden(f));
        Assert.Null(HouseFixture.Get<PickableItem?>(f.Take, "_currentItem"));
        Assert.True(banana.SceneObject.ActiveSelf && glue.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TakingAnItem_RunsTheTakeEvent_TheInventory_TheItemsDisable_ThenHidesTheButton()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = Build(w);
        var glue = Lying(w, Items.Glue);
        var whoopee = Lying(w, Items.Whoopee);
        var order = new List<string>();
        f.Take.onTakeItemEvent.Add(() => order.Add($"take: carried {f.Inventory.GetAllItems().Count}"));
        f.Inventory.onItemCountChanged.Add(() => order.Add($"inventory: item active {whoopee.SceneObject.ActiveSelf}"));
        whoopee.onDisableEvent.Add(() => order.Add($"item disabled: button shown {Shown(f)}"));
        glue.onDisableEvent.Add(() => order.Add("wrong item disabled"));
        w.Frames(1);

        f.Take.ShowButton(glue);
        f.Take.ShowButton(whoopee); // the later offer is the one taken
        f.Button.Click();

        Assert.Equal(new[] { "take: carried 0", "inventory: item active True", "item disabled: button shown True" }, order);
        Assert.True(Hidden(f));
        Assert.Null(HouseFixture.Get<PickableItem?>(f.Take, "_currentItem"));
        Assert.Equal(new[] { "whoopee" }, f.Inventory.GetAllItems().Select(i => i.Id));
        Assert.False(whoopee.SceneObject.ActiveSelf);
        Assert.False(whoopee.GetComponent<SphereCollider>().IsInWorld);
        Assert.True(glue.SceneObject.ActiveSelf);

        // A hidden button takes nothing more.
        f.Button.Click();
        Assert.Single(f.Inventory.GetAllItems());
        Assert.Empty(w.Errors);
    }
}
