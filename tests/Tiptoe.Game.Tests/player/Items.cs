using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Player;

/// <summary>Item definitions for the tests, each with a picture of its own, and a player to carry them.</summary>
internal static class Items
{
    public static readonly InventoryItemConfig Banana = Make("banana");
    public static readonly InventoryItemConfig Glue = Make("glue");
    public static readonly InventoryItemConfig Whoopee = Make("whoopee");

    /// <summary>Differs from <see cref="Banana"/> only in letter case.</summary>
    public static readonly InventoryItemConfig BigBanana = Make("Banana");

    public static InventoryItemConfig Make(string id) => new() { id = id, sprite = new Sprite() };

    /// <summary>A player object "/Player" with an empty inventory, live in the world's scene.</summary>
    public static Inventory Carrier(TestWorld w) =>
        w.Build("""{ "name": "Player", "components": [ { "type": "Inventory" } ] }""").GetComponent<Inventory>();
}
