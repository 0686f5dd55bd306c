using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// A translated text that names keys: the phrase's "{0}", "{1}"... are the keys bound to
/// <see cref="_actions"/>, in order, so a tip that says "press E" says the player's own key, in the
/// current language, and follows a rebind or a language switch at once.
/// </summary>
public class BoundKeyText : Behaviour
{
    /// <summary>The phrase name in the language files.</summary>
    [Editable]
    private string _phrase = string.Empty;

    [Editable]
    private GameAction[] _actions = Array.Empty<GameAction>();

    private Action? _show;
    private Localization? _language;

    protected override void OnEnable()
    {
        _show ??= Show;
        _language = Localization.Instance;
        _language.LanguageChanged.Add(_show);
        ControlBindings.onChangedEvent.Add(_show);
        Show();
    }

    protected override void OnDisable()
    {
        if (_show != null)
        {
            _language?.LanguageChanged.Remove(_show);
            ControlBindings.onChangedEvent.Remove(_show);
        }

        _language = null;
    }

    private void Show()
    {
        var keys = new object[_actions.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = ControlBindings.Label(_actions[i]);
        }

        GetComponent<Text>().text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Instance.Translate(_phrase), keys);
    }
}
