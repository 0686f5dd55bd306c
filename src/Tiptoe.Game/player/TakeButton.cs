using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// The on-screen offer of the item the player stopped at: its picture in a frame and a button that
/// takes it. The button shows exactly while an item is offered.
/// </summary>
public class TakeButton : Behaviour
{
    public readonly CallbackList onTakeItemEvent = new();

    /// <summary>Its click calls <see cref="AddItem"/> through an entry of the content.</summary>
    [Editable]
    private Button _button = null!;

    [Editable]
    private RectTransform _itemImageContainer = null!;

    [Editable]
    private Image _itemImage = null!;

    [Editable]
    private Inventory _inventory = null!;

    private PickableItem? _currentItem;

    /// <summary>The item on offer (for tests).</summary>
    internal PickableItem? CurrentItem => _currentItem;

    /// <summary>Offers <paramref name="item"/>, replacing whatever was offered before.</summary>
    public void ShowButton(PickableItem item)
    {
        _itemImage.sprite = item.Config.sprite;
        _itemImageContainer.SceneObject.SetActive(true);
        _button.SceneObject.SetActive(true);
        _currentItem = item;
    }

    public void HideButton()
    {
        _itemImageContainer.SceneObject.SetActive(false);
        _button.SceneObject.SetActive(false);
        _currentItem = null;
    }

    /// <summary>
    /// Takes the offered item. The order matters to the listeners: the player's take animation starts
    /// first, the bar refreshes, then the item leaves the house (its disable event tells the tutorial).
    /// </summary>
    public void AddItem()
    {
        var item = _currentItem!;
        onTakeItemEvent.Invoke();
        _inventory.AddItem(item.Config);
        item.SceneObject.SetActive(false);
        HideButton();
    }
}
