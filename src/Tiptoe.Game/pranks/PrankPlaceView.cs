using System.Globalization;
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// The prank place screen's widgets: the item panel (the parent of the first item button) and the
/// progress bar (the parent of the fill image). Panel, buttons and bar start inactive.
/// </summary>
public class PrankPlaceView : Behaviour
{
    /// <summary>The item keys choose the first nine items.</summary>
    private const int KEYS = 9;

    /// <summary>Where a button shows its key, below the button's object; copies are numbered there.</summary>
    private const string KEY_LABEL = "Key/Label";

    /// <summary>One item button of the panel and the picture on it.</summary>
    public struct ItemButton
    {
        public Button button;
        public Image image;
    }

    [Editable]
    private ItemButton[] _itemButtons = Array.Empty<ItemButton>();

    private static string[]? _percentTexts;

    [Editable]
    private Image _fillImage = null!;

    [Editable]
    private Text _progressText = null!;

    /// <summary>Shown on the first button when the player carries nothing.</summary>
    [Editable]
    private Sprite _emptyImage = null!;

    private Action? _showKeys;
    private Localization? _language;

    public ItemButton[] ItemButtons => _itemButtons;

    protected override void OnStart()
    {
        _showKeys = ShowKeys;
        ControlBindings.onChangedEvent.Add(_showKeys);
        // A key rebound to a named one (Space) is written in the language, so its name follows a switch.
        _language = Localization.Instance;
        _language.LanguageChanged.Add(_showKeys);
    }

    protected override void OnDestroy()
    {
        if (_showKeys != null)
        {
            ControlBindings.onChangedEvent.Remove(_showKeys);
            _language?.LanguageChanged.Remove(_showKeys);
        }
    }

    /// <summary>The item keys (1 to 9 unless rebound) choose the item on the button of that number while the panel is open.</summary>
    protected override void OnUpdate()
    {
        if (!Panel.ActiveInHierarchy)
        {
            return;
        }

        var keys = Math.Min(_itemButtons.Length, KEYS);
        for (var i = 0; i < keys; i++)
        {
            if (ControlBindings.WentDown(GameAction.Item1 + i) && IsReachable(_itemButtons[i].button))
            {
                _itemButtons[i].button.Click();
                return;
            }
        }
    }

    /// <summary>Whether a press at the button's middle would reach it, so that no key acts under a screen drawn over the panel.</summary>
    private static bool IsReachable(Button button)
    {
        if (!button.IsInteractable)
        {
            return false;
        }

        var ui = GameLoop.Current?.FindSystem<UiSystem>();
        return ui == null || ui.HitTest(button.GetComponent<RectTransform>().Rect.Center) == button;
    }

    private static string PathBelow(SceneObject top, SceneObject below)
    {
        var path = string.Empty;
        for (var o = below; o != top; o = o.Parent!)
        {
            path = path.Length == 0 ? o.Name : o.Name + "/" + path;
        }

        return path;
    }

    /// <summary>The panel that holds the item buttons (their common parent).</summary>
    internal SceneObject Panel => _itemButtons[0].button.SceneObject.Parent!;

    private SceneObject ProgressBar => _fillImage.SceneObject.Parent!;

    public void SetActiveProgressBar(bool active) => ProgressBar.SetActive(active);

    /// <summary>Fills the bar to <paramref name="progress"/> (0 to 1) and writes it as a whole percentage.</summary>
    public void SetProgress(float progress)
    {
        _fillImage.fillAmount = progress;
        _progressText.text = PercentText(progress * 100f);
    }

    /// <summary>A percentage as the bar shows it, whole and rounded half away from zero; the texts of 0 to 100 are made once, so a filling bar allocates nothing per frame.</summary>
    internal static string PercentText(float percent)
    {
        var whole = MathF.Round(percent, MidpointRounding.AwayFromZero);
        if (whole is >= 0f and <= 100f)
        {
            _percentTexts ??= Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
            return _percentTexts[(int)whole];
        }

        return percent.ToString("0", CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Shows or hides the panel only; the buttons keep their own flags, pictures and listeners.</summary>
    /// <remarks>Opening selects the first button, so that Enter or the gamepad's A choose it.</remarks>
    public void SetActiveInventory(bool active)
    {
        Panel.SetActive(active);
        if (active)
        {
            ShowKeys();
            _itemButtons[0].button.Select();
        }
    }

    /// <summary>Places the bar at a screen point in pixels (y upwards), then shows it.</summary>
    public void ShowProgress(Vector3 screenPos)
    {
        ProgressBar.GetComponent<RectTransform>().SetScreenPosition(screenPos);
        SetActiveProgressBar(true);
    }

    /// <summary>
    /// Makes sure there are at least <paramref name="count"/> buttons: the missing ones are copies of
    /// the first, placed after the others in the panel and hidden until the panel opens them.
    /// </summary>
    public void EnsureItemButtons(int count)
    {
        if (count <= _itemButtons.Length)
        {
            return;
        }

        var first = _itemButtons[0];
        var imagePath = PathBelow(first.button.SceneObject, first.image.SceneObject);
        var grown = new ItemButton[count];
        Array.Copy(_itemButtons, grown, _itemButtons.Length);
        for (var i = _itemButtons.Length; i < count; i++)
        {
            var copy = SceneObject.Instantiate(first.button.SceneObject, Panel.Transform);
            copy.Name = first.button.SceneObject.Name + " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            copy.SetActive(false);
            var button = copy.GetComponent<Button>();
            button.onClick.RemoveAllListeners();
            var imageObject = imagePath.Length == 0 ? copy : copy.Find(imagePath)!;
            if (i >= KEYS)
            {
                copy.Find(KEY_LABEL)?.SetActive(false);
            }

            grown[i] = new ItemButton { button = button, image = imageObject.GetComponent<Image>() };
        }

        _itemButtons = grown;
        ShowKeys();
    }

    /// <summary>Writes each button's bound item key on it.</summary>
    private void ShowKeys()
    {
        var keys = Math.Min(_itemButtons.Length, KEYS);
        for (var i = 0; i < keys; i++)
        {
            if (_itemButtons[i].button.SceneObject.Find(KEY_LABEL) is { } label)
            {
                label.GetComponent<Text>().text = ControlBindings.Label(GameAction.Item1 + i);
            }
        }
    }

    public void ShowEmptyInventory()
    {
        _itemButtons[0].button.SceneObject.SetActive(true);
        _itemButtons[0].image.sprite = _emptyImage;
    }
}
