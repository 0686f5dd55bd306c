namespace Tiptoe.Engine.UI;

/// <summary>
/// A text in a screen rectangle, in the shipped font: <see cref="fontSize"/> canvas units high,
/// placed by <see cref="alignment"/>, wrapped at the rectangle's width when <see cref="wrap"/> is on
/// (else it may run past the edges). "\n" starts a new line. Unlike images, a text does not catch
/// the pointer unless <see cref="Graphic.raycastTarget"/> is set, so labels never shadow their buttons.
/// </summary>
public sealed class Text : Graphic
{
    public string text = string.Empty;

    /// <summary>Height of a line in canvas units (pixels times the canvas scale).</summary>
    public float fontSize = 24f;

    public TextAnchor alignment = TextAnchor.MiddleCenter;

    public bool wrap = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float lineSpacing = 1f;

    public Text()
    {
        raycastTarget = false;
    }

    /// <summary>Horizontal placement: 0 left, 0.5 centre, 1 right.</summary>
    public float AlignX => (int)alignment % 3 * 0.5f;

    /// <summary>Vertical placement: 0 bottom, 0.5 middle, 1 top.</summary>
    public float AlignY => 1f - ((int)alignment / 3 * 0.5f);
}
