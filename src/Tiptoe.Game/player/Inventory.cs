using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The items the player carries, in the order they were taken. Every taken item is its own entry, so
/// two bananas are two entries; there is no limit.
/// </summary>
public class Inventory : Behaviour
{
    /// <summary>Invoked after every add and every remove request, also one that found nothing to remove.</summary>
    public readonly CallbackList onItemCountChanged = new();

    private readonly List<InventoryItem> _items = new();

    public void AddItem(InventoryItemConfig config)
    {
        _items.Add(new InventoryItem(config));
        onItemCountChanged.Invoke();
    }

    /// <summary>Removes the first entry with <paramref name="id"/> (compared exactly) and notifies either way.</summary>
    public void RemoveItem(string id)
    {
        var item = GetItem(id);
        if (item != null)
        {
            _items.Remove(item);
        }

        onItemCountChanged.Invoke();
    }

    public bool HasItem(string id) => GetItem(id) != null;

    /// <summary>The live list, not a copy: read it, never change it.</summary>
    public List<InventoryItem> GetAllItems() => _items;

    private InventoryItem? GetItem(string id)
    {
        foreach (var item in _items)
        {
            if (string.Equals(item.Id, id, StringComparison.Ordinal))
            {
                return item;
            }
        }

        return null;
    }
}
