using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.UI;

/// <summary>
/// A picture in a screen rectangle. With no sprite it is a plain rectangle of its colour. A
/// <see cref="ImageType.Filled"/> image shows only <see cref="fillAmount"/> of itself (progress bars).
/// </summary>
public class Image : Graphic
{
    public Sprite? sprite;

    // "type" names the component in content, so the field is written "imageType" there.
    [Editable("imageType")]
    public ImageType type = ImageType.Simple;

    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>The shown part, 0 to 1 (clamped when drawn).</summary>
    public float fillAmount = 1f;

    /// <summary>Where the fill starts; see <see cref="FillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>Whether a radial fill sweeps clockwise.</summary>
    public bool fillClockwise = true;

    /// <summary>Whether the picture keeps its aspect inside the rectangle (centred).</summary>
    public bool preserveAspect;

    /// <summary>The fill amount clamped to 0..1; 1 for images that are not filled.</summary>
    public float EffectiveFill => type == ImageType.Filled ? Math.Clamp(float.IsNaN(fillAmount) ? 0f : fillAmount, 0f, 1f) : 1f;
}
