using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

/// <summary>
/// A spot where the player, standing still in its volume, sets a prank with the right item. The place
/// only judges the item and performs the switch-over; the prank place screen drives the attempt.
/// </summary>
public class PrankPlace : Behaviour
{
    public readonly CallbackList onPrankSetEvent = new();

    [Editable]
    private InventoryItemConfig _requiredItem = null!;

    /// <summary>Seconds the progress fill takes with the right item.</summary>
    [Editable]
    private float _time;

    /// <summary>The player's animation trigger while setting or attempting; may be empty.</summary>
    [Editable]
    private string _animationId = string.Empty;

    /// <summary>Inactive until the prank is set; carries the prank's cutscene.</summary>
    [Editable]
    private SceneObject _prank = null!;

    public float Time => _time;

    public string AnimationId => _animationId;

    /// <summary>Seconds the progress fill takes after a wrong item.</summary>
    public float FailTime { get; } = 1f;

    /// <summary>Whether <paramref name="id"/> names the required item, compared exactly.</summary>
    public bool CheckId(string? id) => string.Equals(id, _requiredItem.id, StringComparison.Ordinal);

    /// <summary>
    /// The prank goes live first so that the listeners find it live; the place goes last, taking its
    /// volume with it, so it can neither be stood in nor set again.
    /// </summary>
    public void SetPrank()
    {
        _prank.SetActive(true);
        onPrankSetEvent.Invoke();
        SceneObject.SetActive(false);
    }
}
