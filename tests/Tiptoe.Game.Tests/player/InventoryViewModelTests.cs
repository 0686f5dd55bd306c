using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Player;

public class InventoryViewModelTests
{
    /// <summary>An inventory, and a bar on a canvas whose slot template is a hidden object beside it.</summary>
    private static (Inventory Inventory, SceneObject Bar) Build(TestWorld w)
    {
        var inventory = Items.Carrier(w);

        var ui = new SceneObject("UI");
        ui.AddComponent<Canvas>();
        var template = new SceneObject("SlotTemplate");
        template.AddComponent<RectTransform>();
        var view = template.AddComponent<InventoryView>();
        var picture = new SceneObject("Picture");
        var image = picture.AddComponent<Image>();
        picture.SetParent(template);
        HouseFixture.Set(view, "_itemImage", image);
        template.SetActive(false);
        template.SetParent(ui);

        var bar = new SceneObject("InventoryBar");
        bar.AddComponent<RectTransform>();
        bar.AddComponent<HorizontalLayoutGroup>();
        var model = bar.AddComponent<InventoryViewModel>();
        HouseFixture.Set(model, "_viewTemplate", view);
        HouseFixture.Set(model, "_inventory", inventory);
        bar.SetParent(ui);
        w.Scene.AddRoot(ui);
        w.Frames(1);
        return (inventory, bar);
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
        var slots = bar.Children.ToArray();

        inventory.RemoveItem("banana");
        Assert.Equal(new[] { Items.Glue.sprite, Items.Banana.sprite, null }, Pictures(bar));

        inventory.RemoveItem("whoopee"); // not carried: the same pictures
        Assert.Equal(new[] { Items.Glue.sprite, Items.Banana.sprite, null }, Pictures(bar));

        inventory.AddItem(Items.Whoopee);
        Assert.Equal(new[] { Items.Glue.sprite, Items.Banana.sprite, Items.Whoopee.sprite }, Pictures(bar));
        Assert.Equal(slots, bar.Children);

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

        Assert.Equal(new Sprite?[] { null, null }, Pictures(bar));
        Assert.False(bar.Parent!.Find("SlotTemplate")!.ActiveSelf);
    }
}
