using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// A part of the screen (a panel, a dialog) whose controls the arrow keys, the d-pad and the stick move
/// the selection between, and whose <see cref="onCancel"/> answers Escape or gamepad B.
/// </summary>
/// <remarks>
/// Groups stack in the order they were enabled; only the newest enabled one on an active object
/// takes the keys, so a dialog opened over a panel holds them until it closes, and the panel then
/// gets back the control it had selected. A group that comes to the top selects, after the frame's
/// layout, its control selected before, else <see cref="firstSelected"/>, else its first interactable
/// control in reading order. While a group is on top, the pointer moving over one of its controls
/// selects it too, so the mouse and the keys show the same highlight.
/// </remarks>
public sealed class SelectionGroup : Behaviour
{
    /// <summary>The control selected when the group first comes to the top; none takes the first in reading order.</summary>
    public Selectable? firstSelected;

    /// <summary>What Escape or gamepad B does while the group is on top (close a dialog, go back a panel).</summary>
    public SceneCallbackList onCancel = new();

    /// <summary>The control of this group selected last, given back when the group returns to the top.</summary>
    public Selectable? LastSelected { get; internal set; }

    /// <summary>Whether <paramref name="selectable"/> lies on this group's object or below it.</summary>
    public bool Contains(Selectable selectable)
    {
        for (var o = selectable.SceneObject; o != null; o = o.Parent)
        {
            if (o == SceneObject)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnEnable() => GameLoop.Current?.GetSystem<UiSystem>().AddGroup(this);

    protected override void OnDisable() => GameLoop.Current?.FindSystem<UiSystem>()?.RemoveGroup(this);
}
