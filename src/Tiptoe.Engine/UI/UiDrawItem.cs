using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.UI;

/// <summary>
/// One widget to draw this frame, already placed: the host draws the items of
/// <see cref="UiSystem.Items"/> in order (later on top).
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;

    /// <summary>The widget: an <see cref="UI.Image"/> (sprite, type, fill values) or a <see cref="UI.Text"/> (text, alignment, wrap).</summary>
    public Graphic Graphic;

    /// <summary>The rectangle in pixels, y up, with every scale applied.</summary>
    public ScreenRect Rect;

    /// <summary>The colour to draw with: the widget's colour times its control's tint.</summary>
    public Color Color;

    /// <summary>Pixels per canvas unit for this widget (multiply a text's font size by it).</summary>
    public float UnitScale;

    /// <summary>Index in <see cref="UiSystem.Masks"/> of the innermost mask region around the widget, or −1.</summary>
    public int Mask;

    /// <summary>
    /// How the widget meets <see cref="Mask"/>: <see cref="StencilCompare.Equal"/> draws only inside
    /// the region (and inside all regions around it), <see cref="StencilCompare.NotEqual"/> only
    /// outside it, <see cref="StencilCompare.Always"/> (also whenever <see cref="Mask"/> is −1) everywhere.
    /// </summary>
    public StencilCompare Compare;

    /// <summary>Index of the mask region this image defines, or −1. Its shape is the image's sprite (its opaque pixels) in <see cref="Rect"/>.</summary>
    public int WritesMask;

    /// <summary>False for a mask image that only defines its region and is not itself shown.</summary>
    public bool Visible;

    /// <summary>Sort order of the widget's canvas.</summary>
    public int SortOrder;

    public readonly Image? Image => Graphic as Image;

    public readonly Text? Text => Graphic as Text;
}
