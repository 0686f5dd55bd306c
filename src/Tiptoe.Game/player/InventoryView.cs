/*
 * Displays whichever sprite InventoryViewModel hands it, keeping no link to the item.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>One slot of the inventory bar.</summary>
public class InventoryView : Behaviour
{
    [Editable]
    private Image _itemImage = null!;

    /// <summary>
    /// Repeated on every refresh, since removing an item shifts later ones down a slot.
    /// </summary>
    public void SetImage(Sprite sprite) => _itemImage.sprite = sprite;
}
