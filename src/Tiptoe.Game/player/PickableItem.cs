using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

/// <summary>An item lying in the house; its object also carries the trigger volume the player stops in to take it.</summary>
public class PickableItem : Behaviour
{
    /// <summary>Invoked whenever the component is disabled, which is what taking the item does to it.</summary>
    public readonly CallbackList onDisableEvent = new();

    [Editable]
    private InventoryItemConfig _config = null!;

    public InventoryItemConfig Config => _config;

    protected override void OnDisable() => onDisableEvent.Invoke();
}
