namespace Tiptoe.Engine.UI;

/// <summary>The look state of a control.</summary>
public enum SelectionState
{
    Normal,
    Pressed,
    Disabled,
}
