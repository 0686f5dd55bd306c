using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Keeps the inventory bar in step with the inventory: one slot per carried item in the order of
/// taking. Slots are made from the template on demand and never destroyed; surplus ones stay hidden
/// for the next item.
/// </summary>
public class InventoryViewModel : Behaviour
{
    [Editable]
    private InventoryView _viewTemplate = null!;

    [Editable]
    private Inventory _inventory = null!;

    private List<InventoryView> _views = null!;

    protected override void OnStart()
    {
        _views = new List<InventoryView>();
        _inventory.onItemCountChanged.Add(Refresh);
    }

    private void Refresh()
    {
        var items = _inventory.GetAllItems();
        if (_views.Count > items.Count)
        {
            foreach (var view in _views)
            {
                view.SceneObject.SetActive(false);
            }
        }

        for (var i = 0; i < items.Count; i++)
        {
            if (_views.Count == i)
            {
                _views.Add(SceneObject.Instantiate(_viewTemplate, Transform));
            }

            _views[i].SceneObject.SetActive(true);
            _views[i].SetImage(items[i].Sprite);
        }
    }
}
