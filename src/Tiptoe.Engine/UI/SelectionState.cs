namespace Tiptoe.Engine.UI;

/// <summary>The look state of a control.</summary>
public enum SelectionState
{
    Normal,
    Pressed,
    Disabled,

    /// <summary>The control the keys act on, in the selection group on top.</summary>
    Selected,
}
