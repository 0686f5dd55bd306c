using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// A key hint on a screen button: the hint shows the key, and pressing the key presses the button (its
/// parent), as a click would.
/// </summary>
/// <remarks>
/// On the desktop the hint stays shown. The key does nothing while the button cannot be reached by
/// the pointer either (another screen lies over it, or it is switched off), so a key never acts
/// behind the pause screen. Enter is never a hint key: it already submits the selected control, and
/// the button would fire twice.
/// </remarks>
public class PCButton : Behaviour
{
    [Editable]
    private Key _keyCode;

    private Selectable _button = null!;

    /// <summary>A gamepad button that acts as the key (Start for the pause button); never A, which submits.</summary>
    [Editable]
    private GamepadButtons _padButton;

    /// <summary>Whether the button would take a press of the key now.</summary>
    public bool IsReachable => !IsSubmitKey(_keyCode) && (GameLoop.Current?.FindSystem<UiSystem>()?.IsReachable(_button) ?? _button.IsInteractable);

    protected override void OnStart()
    {
        _button = SceneObject.Parent!.GetComponent<Selectable>();
        var label = SceneObject.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.text = KeyLabel(_keyCode);
        }
    }

    protected override void OnUpdate()
    {
        var pressed = Input.GetKeyDown(_keyCode) || (_padButton != GamepadButtons.None && _padButton != GamepadButtons.A && Input.GetButtonDown(_padButton));
        if (pressed && IsReachable)
        {
            _button.Submit();
        }
    }

    /// <summary>How a key is written on a hint.</summary>
    public static string KeyLabel(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Tab => "Tab",
        Key.Backspace => "Backspace",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    private static bool IsSubmitKey(Key key) => key is Key.Enter or Key.KeypadEnter;
}
