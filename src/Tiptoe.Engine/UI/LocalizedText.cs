using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.UI;

/// <summary>
/// Keeps the <see cref="Text"/> on its object in the current language: it shows the translation of
/// <see cref="phrase"/> when enabled and again whenever the language changes, so every label follows a
/// language switch at once, shown or not.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    private Localization? _listeningTo;
    private Action? _onChanged;

    /// <summary>The phrase name in the language files ("Play", "Title").</summary>
    public string phrase = string.Empty;

    /// <summary>Shows the translation now (after <see cref="phrase"/> was changed in code).</summary>
    public void ShowTranslation()
    {
        if (phrase.Length > 0)
        {
            GetComponent<Text>().text = Localization.Instance.Translate(phrase);
        }
    }

    protected override void OnEnable()
    {
        _onChanged ??= ShowTranslation;
        _listeningTo = Localization.Instance;
        _listeningTo.LanguageChanged.Add(_onChanged);
        ShowTranslation();
    }

    protected override void OnDisable()
    {
        if (_listeningTo != null && _onChanged != null)
        {
            _listeningTo.LanguageChanged.Remove(_onChanged);
        }

        _listeningTo = null;
    }
}
