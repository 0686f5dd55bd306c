namespace Tiptoe.Engine.Controls;

/// <summary>Pointer buttons; a touch counts as <see cref="Primary"/>.</summary>
[Flags]
public enum PointerButtons
{
    None = 0,
    Primary = 1 << 0,
    Secondary = 1 << 1,
    Middle = 1 << 2,
}
