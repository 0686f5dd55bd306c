using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.UI;

/// <summary>
/// Shows on a language's button whether that language is the current one: the graphic on the object
/// and the label take the active or the plain colours, and <see cref="mark"/> shows only while it is
/// current. It follows every language switch at once, as <see cref="LocalizedText"/> does.
/// </summary>
public sealed class LanguageMark : Behaviour
{
    private Localization? _listeningTo;
    private Action? _onChanged;

    /// <summary>The code of the button's language ("en", "ru").</summary>
    public string code = string.Empty;

    /// <summary>The button's colour while its language is current.</summary>
    public Color activeColor = Color.White;

    /// <summary>The button's colour while another language is.</summary>
    public Color inactiveColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>The button's label, coloured with it; none leaves the label as it is.</summary>
    public Text? label;

    public Color activeTextColor = Color.White;

    public Color inactiveTextColor = new(0.8f, 0.8f, 0.8f);

    /// <summary>An object shown only while the language is current (a tick).</summary>
    public SceneObject? mark;

    /// <summary>Whether the button's language is the current one.</summary>
    public bool IsCurrent => Localization.Instance.Current.Code == code;

    /// <summary>Shows the state now.</summary>
    public void ShowState()
    {
        var current = IsCurrent;
        if (GetComponentOrNull<Graphic>() is { } graphic)
        {
            graphic.color = current ? activeColor : inactiveColor;
        }

        if (label != null)
        {
            label.color = current ? activeTextColor : inactiveTextColor;
        }

        if (mark != null && mark.ActiveSelf != current)
        {
            mark.SetActive(current);
        }
    }

    protected override void OnEnable()
    {
        _onChanged ??= ShowState;
        _listeningTo = Localization.Instance;
        _listeningTo.LanguageChanged.Add(_onChanged);
        ShowState();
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
