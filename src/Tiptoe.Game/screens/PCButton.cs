using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// A key hint on a screen button: the hint shows the key, and pressing the key presses the button (its
/// parent), as a click would.
/// </summary>
/// <remarks>
/// On the desktop the hint stays shown. A hint with an <see cref="_action"/> takes its key and gamepad
/// button from <see cref="ControlBindings"/> and shows the key anew whenever the bindings or the
/// language change; one without keeps its own <see cref="_keyCode"/>. The key does nothing while the
/// button cannot be reached by the pointer either (another screen lies over it, or it is switched off),
/// so a key never acts behind the pause screen. Enter is never a hint key: it already submits the
/// selected control, and the button would fire twice.
/// </remarks>
public class PCButton : Behaviour
{
    [Editable]
    private Key _keyCode;

    private Selectable _button = null!;

    /// <summary>A gamepad button that acts as the key (Start for the pause button); never A, which submits.</summary>
    [Editable]
    private GamepadButtons _padButton;

    /// <summary>The action whose bound controls press the button; None keeps <see cref="_keyCode"/> and <see cref="_padButton"/>.</summary>
    [Editable]
    private GameAction _action;

    /// <summary>A key's name is this many of its text's font size wide per letter, about, with half a size of margin on each side.</summary>
    private const float LETTER_WIDTH = 0.55f;

    private Text? _label;
    private RectTransform? _rect;
    private float _narrowest;
    private Action? _showKey;
    private Localization? _language;

    /// <summary>Whether the button would take a press of the key now.</summary>
    public bool IsReachable => !IsSubmitKey(Binding.Key) && (GameLoop.Current?.FindSystem<UiSystem>()?.IsReachable(_button) ?? _button.IsInteractable);

    /// <summary>The controls that press the button now.</summary>
    public InputBinding Binding => _action == GameAction.None ? new InputBinding(_keyCode, pad: _padButton) : ControlBindings.Get(_action);

    protected override void OnStart()
    {
        _button = SceneObject.Parent!.GetComponent<Selectable>();
        _label = SceneObject.GetComponentInChildren<Text>();
        _rect = GetComponentOrNull<RectTransform>();
        _narrowest = _rect?.sizeDelta.X ?? 0f;
        ShowKey();
        if (_action != GameAction.None && _label != null)
        {
            _showKey = ShowKey;
            ControlBindings.onChangedEvent.Add(_showKey);
            _language = Localization.Instance;
            _language.LanguageChanged.Add(_showKey);
        }
    }

    protected override void OnDestroy()
    {
        if (_showKey != null)
        {
            ControlBindings.onChangedEvent.Remove(_showKey);
            _language?.LanguageChanged.Remove(_showKey);
        }
    }

    protected override void OnUpdate()
    {
        var binding = Binding;
        var pressed = (binding.Key != Key.None && Input.GetKeyDown(binding.Key)) || (binding.Pad != GamepadButtons.None && binding.Pad != GamepadButtons.A && Input.GetButtonDown(binding.Pad));
        if (pressed && IsReachable)
        {
            _button.Submit();
        }
    }

    /// <summary>How a key is written on a hint.</summary>
    public static string KeyLabel(Key key) => ControlBindings.KeyName(key);

    /// <summary>Writes the key on the hint, widening the hint (never below its own width) for a name such as "Space".</summary>
    private void ShowKey()
    {
        if (_label == null)
        {
            return;
        }

        _label.text = KeyLabel(Binding.Key);
        if (_rect != null)
        {
            var width = MathF.Max(_narrowest, ((_label.text.Length * LETTER_WIDTH) + 1f) * _label.fontSize);
            _rect.sizeDelta = new System.Numerics.Vector2(width, _rect.sizeDelta.Y);
        }
    }

    private static bool IsSubmitKey(Key key) => key is Key.Enter or Key.KeypadEnter;
}
