using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

/// <summary>
/// The settings panel, opened from the menu's settings and the pause screen: the captions and
/// high-contrast cone switches and the controls list, where choosing an action waits for the key or
/// gamepad button to bind to it (Escape or B give up waiting).
/// </summary>
/// <remarks>
/// One row per rebindable action is copied from <see cref="_rowTemplate"/>: the moves and the other
/// game actions into <see cref="_actionColumn"/>, the item keys into <see cref="_itemColumn"/>. A row
/// shows the action's name and its bound key and button under "Action", "Key" and "Pad". While the panel
/// waits for a key, the screens take no keys (<see cref="UiSystem.KeysSuspended"/>), so the arrow keys,
/// Enter and the rest can be bound like any other; the pointer still works, and a click on another row
/// or on Close gives up waiting.
/// </remarks>
public class SettingsPanel : Behaviour
{
    public const string ACTION_LABEL = "Action";
    public const string KEY_LABEL = "Key";
    public const string PAD_LABEL = "Pad";

    /// <summary>Keys read while waiting for one to bind: every key the game knows.</summary>
    private const int LAST_KEY = (int)Key.KeypadMinus;

    /// <summary>One row of the controls list.</summary>
    private struct Row
    {
        public GameAction action;
        public Text key;
        public Text pad;
        public Text name;
    }

    /// <summary>Shown while the panel is open.</summary>
    [Editable]
    private SceneObject _window = null!;

    [Editable]
    private Button _rowTemplate = null!;

    [Editable]
    private Transform _actionColumn = null!;

    [Editable]
    private Transform _itemColumn = null!;

    [Editable]
    private Text _captionsState = null!;

    [Editable]
    private Text _contrastState = null!;

    /// <summary>The line below the list: what the panel waits for, or why a key was refused.</summary>
    [Editable]
    private Text _message = null!;

    private Row[] _rows = Array.Empty<Row>();
    private GameAction _waitingFor;
    private int _waitingSince;
    private Action? _refresh;
    private Localization? _language;

    /// <summary>The action waiting for its new key; None when not waiting.</summary>
    public GameAction WaitingFor => _waitingFor;

    /// <summary>The line below the list as shown now.</summary>
    public string Message => _message.text;

    public bool IsOpen => _window.ActiveInHierarchy;

    public void Open()
    {
        _window.SetActive(true);
        _message.text = string.Empty;
        Refresh();
    }

    /// <summary>Closes the panel (Close, or Escape while not waiting for a key).</summary>
    public void Close()
    {
        StopWaiting();
        _window.SetActive(false);
    }

    public void SwitchCaptions()
    {
        PlayerSettings.SetCaptions(!PlayerSettings.Captions);
        Refresh();
    }

    public void SwitchHighContrastCone()
    {
        PlayerSettings.SetHighContrastCone(!PlayerSettings.HighContrastCone);
        Refresh();
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetControls()
    {
        StopWaiting();
        ControlBindings.ResetToDefaults();
        _message.text = Localization.Instance.Translate("ControlsReset");
    }

    /// <summary>Waits for the key or gamepad button to bind to <paramref name="action"/> (a row's click).</summary>
    public void WaitForKey(GameAction action)
    {
        _waitingFor = action;
        // The press that chose the row (Enter, A) is this frame's and must not be taken as the new key.
        _waitingSince = Time.FrameCount;
        SetKeysSuspended(true);
        _message.text = ControlBindings.Format("PressKey", ControlBindings.ActionName(action));
        Refresh();
    }

    protected override void OnCreate()
    {
        var rebindable = ControlBindings.Rebindable;
        _rows = new Row[rebindable.Length];
        for (var i = 0; i < rebindable.Length; i++)
        {
            var action = rebindable[i];
            var column = action >= GameAction.Item1 ? _itemColumn : _actionColumn;
            var copy = SceneObject.Instantiate(_rowTemplate, column);
            copy.SceneObject.Name = action.ToString();
            copy.onClick.AddListener(() => WaitForKey(action));
            copy.SceneObject.SetActive(true);
            _rows[i] = new Row
            {
                action = action,
                name = copy.SceneObject.Find(ACTION_LABEL)!.GetComponent<Text>(),
                key = copy.SceneObject.Find(KEY_LABEL)!.GetComponent<Text>(),
                pad = copy.SceneObject.Find(PAD_LABEL)!.GetComponent<Text>(),
            };
        }

        _refresh = Refresh;
        ControlBindings.onChangedEvent.Add(_refresh);
        PlayerSettings.onChangedEvent.Add(_refresh);
        _language = Localization.Instance;
        _language.LanguageChanged.Add(_refresh);
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_refresh != null)
        {
            ControlBindings.onChangedEvent.Remove(_refresh);
            PlayerSettings.onChangedEvent.Remove(_refresh);
            _language?.LanguageChanged.Remove(_refresh);
        }

        SetKeysSuspended(false);
    }

    protected override void OnDisable() => StopWaiting();

    protected override void OnUpdate()
    {
        if (_waitingFor == GameAction.None || Time.FrameCount == _waitingSince)
        {
            return;
        }

        if (!_window.ActiveInHierarchy)
        {
            StopWaiting();
            return;
        }

        if (Input.GetKeyDown(Key.Escape) || Input.GetButtonDown(GamepadButtons.B))
        {
            StopWaiting();
            _message.text = string.Empty;
            return;
        }

        for (var k = 1; k <= LAST_KEY; k++)
        {
            if (Input.GetKeyDown((Key)k))
            {
                Bound(ControlBindings.Rebind(_waitingFor, (Key)k));
                return;
            }
        }

        for (var bit = GamepadButtons.A; bit <= GamepadButtons.DPadRight; bit = (GamepadButtons)((int)bit << 1))
        {
            if (Input.GetButtonDown(bit))
            {
                Bound(ControlBindings.Rebind(_waitingFor, bit));
                return;
            }
        }
    }

    /// <summary>A bound key ends the wait; a refused one says why and the panel keeps waiting.</summary>
    private void Bound(string? refusal)
    {
        if (refusal != null)
        {
            _message.text = refusal;
            return;
        }

        var action = _waitingFor;
        StopWaiting();
        _message.text = ControlBindings.Format("KeyBound", ControlBindings.ActionName(action), ControlBindings.Label(action));
    }

    private void StopWaiting()
    {
        if (_waitingFor == GameAction.None)
        {
            return;
        }

        _waitingFor = GameAction.None;
        SetKeysSuspended(false);
        Refresh();
    }

    private void Refresh()
    {
        foreach (var row in _rows)
        {
            var binding = ControlBindings.Get(row.action);
            row.name.text = ControlBindings.ActionName(row.action);
            row.key.text = row.action == _waitingFor ? "\u2026" : KeyText(binding);
            row.pad.text = row.action == _waitingFor ? "\u2026" : ControlBindings.PadName(binding.Pad);
        }

        _captionsState.text = OnOff(PlayerSettings.Captions);
        _contrastState.text = OnOff(PlayerSettings.HighContrastCone);
    }

    /// <summary>The first key, and the second (the arrows of the moves) after a slash.</summary>
    private static string KeyText(InputBinding binding) =>
        binding.AltKey == Key.None || binding.AltKey == binding.Key
            ? ControlBindings.KeyName(binding.Key)
            : ControlBindings.KeyName(binding.Key) + " / " + ControlBindings.KeyName(binding.AltKey);

    private static string OnOff(bool on) => Localization.Instance.Translate(on ? "SwitchOn" : "SwitchOff");

    private static void SetKeysSuspended(bool suspended)
    {
        if (GameLoop.Current?.FindSystem<UiSystem>() is { } ui)
        {
            ui.KeysSuspended = suspended;
        }
    }
}
