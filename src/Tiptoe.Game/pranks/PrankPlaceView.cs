using System.Globalization;
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// The prank place screen's widgets: the item panel (the parent of the first item button) and the
/// progress bar (the parent of the fill image). Panel, buttons and bar start inactive.
/// </summary>
public class PrankPlaceView : Behaviour
{
    /// <summary>One item button of the panel and the picture on it.</summary>
    public struct ItemButton
    {
        public Button button;
        public Image image;
    }

    [Editable]
    private ItemButton[] _itemButtons = Array.Empty<ItemButton>();

    [Editable]
    private Image _fillImage = null!;

    [Editable]
    private Text _progressText = null!;

    /// <summary>Shown on the first button when the player carries nothing.</summary>
    [Editable]
    private Sprite _emptyImage = null!;

    public ItemButton[] ItemButtons => _itemButtons;

    private SceneObject Panel => _itemButtons[0].button.SceneObject.Parent!;

    private SceneObject ProgressBar => _fillImage.SceneObject.Parent!;

    public void SetActiveProgressBar(bool active) => ProgressBar.SetActive(active);

    /// <summary>Fills the bar to <paramref name="progress"/> (0 to 1) and writes it as a whole percentage.</summary>
    public void SetProgress(float progress)
    {
        _fillImage.fillAmount = progress;
        _progressText.text = (progress * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Shows or hides the panel only; the buttons keep their own flags, pictures and listeners.</summary>
    public void SetActiveInventory(bool active) => Panel.SetActive(active);

    /// <summary>Places the bar at a screen point in pixels (y upwards), then shows it.</summary>
    public void ShowProgress(Vector3 screenPos)
    {
        ProgressBar.GetComponent<RectTransform>().SetScreenPosition(screenPos);
        SetActiveProgressBar(true);
    }

    public void ShowEmptyInventory()
    {
        _itemButtons[0].button.SceneObject.SetActive(true);
        _itemButtons[0].image.sprite = _emptyImage;
    }
}
