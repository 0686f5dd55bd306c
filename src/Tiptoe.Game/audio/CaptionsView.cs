using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// The caption lines at the bottom of the screen: each a dark plate with its text, line 0 the lowest.
/// A plate is sized to its text, so a short caption does not sit in a wide band.
/// </summary>
public class CaptionsView : Behaviour
{
    // The shipped font's mean advance as a share of its size, capitals, spaces and Cyrillic included:
    // the engine has no text measure, and a plate a little too wide reads better than one too narrow.
    private const float GLYPH_WIDTH = 0.56f;

    [Editable]
    private RectTransform[] _plates = Array.Empty<RectTransform>();

    [Editable]
    private Text[] _texts = Array.Empty<Text>();

    [Editable]
    private float _padding = 18f;

    /// <summary>How many lines fit on screen.</summary>
    public int LineCount => Math.Min(_plates.Length, _texts.Length);

    public void ShowLine(int index, string text)
    {
        var label = _texts[index];
        label.text = text;
        var plate = _plates[index];
        plate.sizeDelta = new Vector2((text.Length * label.fontSize * GLYPH_WIDTH) + (2f * _padding), plate.sizeDelta.Y);
        plate.SceneObject.SetActive(true);
    }

    public void HideLine(int index) => _plates[index].SceneObject.SetActive(false);

    /// <summary>The texts shown now, the lowest first (for tests).</summary>
    internal List<string> ShownLines()
    {
        var shown = new List<string>();
        for (var i = 0; i < LineCount; i++)
        {
            if (_plates[i].SceneObject.ActiveInHierarchy)
            {
                shown.Add(_texts[i].text);
            }
        }

        return shown;
    }
}
