using Tiptoe.Engine.Rendering;

namespace Tiptoe.Game.Tests.Inventories;

/// <summary>Item definitions for the tests, each with a picture of its own.</summary>
internal static class Items
{
    public static readonly InventoryItemConfig Banana = Make("banana");
    public static readonly InventoryItemConfig Glue = Make("glue");
    public static readonly InventoryItemConfig Whoopee = Make("whoopee");

    /// <summary>Differs from <see cref="Banana"/> only in letter case.</summary>
    public static readonly InventoryItemConfig BigBanana = Make("Banana");

    public static InventoryItemConfig Make(string id) => new() { id = id, sprite = new Sprite() };
}
