namespace Tiptoe.Engine.UI;

/// <summary>A stencil region written by a <see cref="UI.Mask"/>: the shape of its image, itself clipped by its parent region.</summary>
public struct UiMaskRegion
{
    /// <summary>The mask.</summary>
    public Mask Mask;

    /// <summary>The image whose opaque pixels (a plain rectangle without a sprite) form the region.</summary>
    public Image Image;

    /// <summary>The image's rectangle in pixels, y up.</summary>
    public ScreenRect Rect;

    /// <summary>The region this one lies in, or −1.</summary>
    public int Parent;

    /// <summary>Index of the draw item of the mask's image.</summary>
    public int Item;
}
