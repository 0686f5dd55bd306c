using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.UI;

/// <summary>
/// A clickable control: <see cref="onClick"/> runs when the pointer is released over the button it
/// went down on, or on submit, while the button is interactable.
/// </summary>
public class Button : Selectable
{
    /// <summary>The click callbacks: entries from the scene, then listeners added in code.</summary>
    public SceneCallbackList onClick = new();

    /// <summary>Clicks the button from code, as a submit does (nothing when not interactable).</summary>
    public void Click() => Submit();

    protected override void OnSubmit() => onClick.Invoke();

    protected internal override void OnPointerUp(PointerEvent e)
    {
        if (e.IsOver && IsInteractable)
        {
            onClick.Invoke();
        }
    }
}
