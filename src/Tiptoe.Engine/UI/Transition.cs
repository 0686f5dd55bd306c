namespace Tiptoe.Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum Transition
{
    None,

    /// <summary>Tints its target graphic with the state's colour.</summary>
    ColorTint,

    /// <summary>Scales itself by <see cref="Selectable.pressedScale"/> while pressed, and tints when disabled.</summary>
    Scale,

    /// <summary>Both.</summary>
    ColorTintAndScale,
}
