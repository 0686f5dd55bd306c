using Tiptoe.Engine.Rendering;

/// <summary>One carried item: a reference to its definition, which never changes.</summary>
public class InventoryItem
{
    private readonly InventoryItemConfig _config;

    public InventoryItem(InventoryItemConfig config)
    {
        _config = config;
    }

    public string Id => _config.id;

    public Sprite Sprite => _config.sprite;
}
