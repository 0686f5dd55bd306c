using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

/// <summary>One kind of item (content/assets/items/NAME.json), shared by every item of that kind.</summary>
public class InventoryItemConfig : Asset
{
    /// <summary>The kind's identity; the inventory and the prank places compare it exactly, case included.</summary>
    public string id = string.Empty;

    /// <summary>The picture on the take button, in the inventory bar and on the prank place's buttons.</summary>
    public Sprite sprite = null!;

    protected override void OnLoaded(IList<string> errors)
    {
        if (string.IsNullOrEmpty(id))
        {
            errors.Add("an item needs an id");
        }

        if (sprite == null)
        {
            errors.Add($"item {id} needs a sprite");
        }
    }
}
