using System.Globalization;
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Services.Ads;

/// <summary>
/// Draws the advertisement screen while an ad is up: a full-screen cover that takes every press, the
/// advertisement itself, a countdown and, when it has run out, a close button (selected, so Enter or
/// gamepad A close it, as Escape or B do). It lives on an object
/// kept across loads and follows <see cref="AdNetwork.Showing"/>.
/// </summary>
public sealed class AdScreenView : Behaviour
{
    /// <summary>Above every screen of the game.</summary>
    public const int SortOrder = 10000;

    private Text _countdown = null!;
    private SceneObject _close = null!;
    private Button _closeButton = null!;
    private Image _progress = null!;
    private AdScreen? _shown;
    private int _shownSeconds = -1;

    /// <summary>The view of the running game, made on the first show.</summary>
    internal static AdScreenView? Current { get; private set; }

    /// <summary>Forgets the view, which belonged to a loop that is gone.</summary>
    internal static void ResetForTests() => Current = null;

    /// <summary>Puts the view up for the screen on show, or takes it down.</summary>
    internal static void Follow()
    {
        if (AdNetwork.Showing == null)
        {
            Current?.SceneObject.SetActive(false);
            return;
        }

        if (Current == null || Current.IsDestroyed)
        {
            Current = Build();
        }

        Current._shown = AdNetwork.Showing;
        Current._shownSeconds = -1;
        Current._close.SetActive(false);
        Current.SceneObject.SetActive(true);
        Current.UpdateView();
    }

    protected override void OnUpdate() => UpdateView();

    private void UpdateView()
    {
        var screen = _shown;
        if (screen == null)
        {
            return;
        }

        _progress.fillAmount = screen.Duration <= 0f ? 1f : 1f - (screen.Remaining / screen.Duration);
        if (screen.CanClose)
        {
            if (!_close.ActiveSelf)
            {
                _close.SetActive(true);

                // Enter and gamepad A close it as a click does, with nothing to choose between.
                _closeButton.Select();
                _countdown.text = screen.Ad.Format == AdFormat.Rewarded ? Phrase("Rewarded", "Reward granted!") : string.Empty;
            }

            return;
        }

        // The text changes once a second, so a steady frame makes no new string.
        var seconds = (int)MathF.Ceiling(screen.Remaining);
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            var format = screen.Ad.Format == AdFormat.Rewarded ? Phrase("RewardIn", "Reward in {0} {1}") : Phrase("CloseIn", "You can close in {0} {1}");
            var unit = Phrase("Seconds", seconds == 1 ? "second" : "seconds", seconds);
            _countdown.text = string.Format(CultureInfo.InvariantCulture, format, seconds, unit);
        }
    }

    /// <summary>The close button's click.</summary>
    public void CloseAd() => _shown?.Close();

    /// <summary>The phrase in the current language (after <paramref name="count"/>, for a counted word), or <paramref name="fallback"/> where the language has none.</summary>
    private static string Phrase(string name, string fallback, long? count = null)
    {
        var text = count is { } n ? Localization.Instance.Translate(name, n) : Localization.Instance.Translate(name);
        return text == name ? fallback : text;
    }

    private static Sprite? LoadSprite(string path)
    {
        try
        {
            return ContentDatabase.Current?.Load<Sprite>(path);
        }
        catch (ContentLoadException)
        {
            return null;
        }
    }

    private static AdScreenView Build()
    {
        var root = new SceneObject("AdScreen");
        var canvas = root.AddComponent<Canvas>();
        canvas.sortOrder = SortOrder;

        // The cover takes every press, so nothing of the game below can be clicked.
        var cover = Child(root, "Cover", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        cover.AddComponent<Image>().color = new Color(0.05f, 0.06f, 0.1f, 0.92f);

        var card = Child(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(720f, 420f));
        var cardImage = card.AddComponent<Image>();
        cardImage.sprite = LoadSprite("sprites/panel");
        cardImage.type = ImageType.Sliced;
        cardImage.color = new Color(1f, 0.97f, 0.9f);

        var label = Child(root, "Label", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(600f, 40f));
        AddText(label, Phrase("Advertisement", "Advertisement"), 22f, new Color(1f, 1f, 1f, 0.75f));

        var banner = Child(card, "Banner", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -20f), new Vector2(-40f, 190f));
        banner.GetComponent<RectTransform>().pivot = new Vector2(0.5f, 1f);
        banner.AddComponent<Image>().color = new Color(0.98f, 0.55f, 0.2f);
        var title = Child(banner, "Title", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        AddText(title, "SNEAKER SOCKS 3000\nsilent steps, loud laughs", 36f, Color.White);

        var countdown = Child(card, "Countdown", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(640f, 48f));
        var countdownText = AddText(countdown, string.Empty, 28f, new Color(0.2f, 0.2f, 0.25f));

        var bar = Child(card, "Progress", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(600f, 14f));
        var barImage = bar.AddComponent<Image>();
        barImage.color = new Color(0.3f, 0.75f, 0.4f);
        barImage.type = ImageType.Filled;
        barImage.fillMethod = FillMethod.Horizontal;

        var close = Child(card, "Close", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 45f), new Vector2(240f, 60f));
        var closeImage = close.AddComponent<Image>();
        closeImage.sprite = LoadSprite("sprites/button");
        closeImage.type = ImageType.Sliced;
        closeImage.color = new Color(0.35f, 0.7f, 1f);
        var closeButton = close.AddComponent<Button>();
        var closeLabel = Child(close, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        AddText(closeLabel, Phrase("Close", "Close"), 26f, Color.White);

        var view = root.AddComponent<AdScreenView>();
        view._countdown = countdownText;
        view._progress = barImage;
        view._close = close;
        view._closeButton = closeButton;
        closeButton.onClick.AddListener(view.CloseAd);

        // While the ad is up its keys are its own: the screens below take none, and Escape or B close it once it may be.
        var group = root.AddComponent<SelectionGroup>();
        group.firstSelected = closeButton;
        group.onCancel.AddListener(view.CloseAd);

        var persistent = Loop.GameLoop.Current?.Scenes.Persistent ?? throw new InvalidOperationException("no game loop is running");
        persistent.AddRoot(root);
        return view;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, keepWorldPlacement: false);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return obj;
    }

    private static Text AddText(SceneObject obj, string value, float size, Color color)
    {
        var text = obj.AddComponent<Text>();
        text.text = value;
        text.fontSize = size;
        text.color = color;
        text.raycastTarget = false;
        return text;
    }
}
