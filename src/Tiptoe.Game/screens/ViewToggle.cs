using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// The overview button of a level: each press sends the camera to the overview or back to the player.
/// Being seen or winning brings the camera back on its own, so the next press goes to the overview again.
/// </summary>
public class ViewToggle : Behaviour
{
    [Editable]
    private CameraFollow _camera = null!;

    /// <summary>Shows what a press will do.</summary>
    [Editable]
    private Text? _label;

    /// <summary>The phrase of the label while following.</summary>
    [Editable]
    private string _overviewText = "Overview";

    /// <summary>The phrase of the label while in the overview.</summary>
    [Editable]
    private string _backText = "Back";

    private bool _inOverview;
    private bool _listening;
    private Action? _showLabel;
    private Localization? _language;

    /// <summary>Bound to the button's click.</summary>
    public void Toggle()
    {
        _inOverview = !_inOverview;
        _camera.ToggleView(!_inOverview);
        ShowLabel();
    }

    protected override void OnStart()
    {
        Messenger.AddListener(GameEvents.gameOver, BackAtPlayer);
        Messenger.AddListener(GameEvents.win, BackAtPlayer);
        _listening = true;
        // The label is translated here rather than by a LocalizedText, whose phrase would not follow the view.
        _showLabel = ShowLabel;
        _language = Localization.Instance;
        _language.LanguageChanged.Add(_showLabel);
        ShowLabel();
    }

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Messenger.RemoveListener(GameEvents.gameOver, BackAtPlayer);
            Messenger.RemoveListener(GameEvents.win, BackAtPlayer);
        }

        if (_showLabel != null)
        {
            _language?.LanguageChanged.Remove(_showLabel);
        }
    }

    private void BackAtPlayer()
    {
        _inOverview = false;
        ShowLabel();
    }

    private void ShowLabel()
    {
        if (_label != null)
        {
            _label.text = Localization.Instance.Translate(_inOverview ? _backText : _overviewText);
        }
    }
}
