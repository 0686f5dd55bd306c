using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// Makes the shape of the <see cref="Image"/> on the same object a stencil region for the object's
/// descendants: they draw only inside it, except widgets whose material compares not-equal
/// (<see cref="Graphic.StencilCompare"/>), which draw only outside it (an overlay with a hole).
/// Pointer hits follow the same rule.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the mask's own image is drawn too (it always writes the region).</summary>
    public bool showMaskGraphic = true;

    /// <summary>The image whose shape is the region, or null (then the mask does nothing).</summary>
    public Image? Image => GetComponentOrNull<Image>();
}
