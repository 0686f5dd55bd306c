using System.Numerics;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Controls;

/// <summary>
/// What the player is doing this frame: keys, the keyboard axes, the pointer and the first gamepad.
/// The host (or a replay) calls <see cref="SetFrame"/> once per frame, just before
/// <see cref="GameLoop.Tick"/> (a test may call it from <see cref="GameLoop.BeforeFrame"/>); presses and releases
/// ("down" and "up") are the differences from the state before and hold until the end of that frame.
/// </summary>
/// <remarks>
/// Axes: "Horizontal" is +1 for D or Right, −1 for A or Left; "Vertical" is +1 for W or Up, −1 for S
/// or Down; 0 when none or both directions are held (the keys and d-pad buttons of each direction can be
/// changed with <see cref="BindAxis"/>). When the keys give 0, the d-pad buttons and the
/// left stick give the value: <see cref="GetAxisRaw"/> reads a stick past half way as ±1, and
/// <see cref="GetAxis"/> reads it smoothly past a dead zone of 0.2. Pointer positions are pixels
/// with y up from the bottom of the screen.
/// </remarks>
public static class Input
{
    /// <summary>Stick deflection below which <see cref="GetAxis"/> reads 0.</summary>
    public const float StickDeadZone = 0.2f;

    private static InputState _current;
    private static InputState _previous;

    /// <summary>The default controls of each axis direction: WASD, the arrows and the d-pad.</summary>
    public static readonly InputBinding DefaultRight = new(Key.D, Key.Right, GamepadButtons.DPadRight);

    /// <inheritdoc cref="DefaultRight"/>
    public static readonly InputBinding DefaultLeft = new(Key.A, Key.Left, GamepadButtons.DPadLeft);

    /// <inheritdoc cref="DefaultRight"/>
    public static readonly InputBinding DefaultUp = new(Key.W, Key.Up, GamepadButtons.DPadUp);

    /// <inheritdoc cref="DefaultRight"/>
    public static readonly InputBinding DefaultDown = new(Key.S, Key.Down, GamepadButtons.DPadDown);

    private static InputBinding _right = DefaultRight;
    private static InputBinding _left = DefaultLeft;
    private static InputBinding _up = DefaultUp;
    private static InputBinding _down = DefaultDown;

    /// <summary>The state of this frame.</summary>
    public static InputState State => _current;

    /// <summary>The state the presses and releases of this frame are measured against.</summary>
    public static InputState PreviousState => _previous;

    /// <summary>Raised after each <see cref="SetFrame"/>; a recorder listens here.</summary>
    public static CallbackList Applied { get; } = new();

    /// <summary>Pointer position in pixels, y up from the bottom of the screen.</summary>
    public static Vector2 PointerPosition => _current.Pointer;

    /// <summary>The first gamepad's left stick, y up.</summary>
    public static Vector2 LeftStick => _current.LeftStick;

    /// <summary>Wheel notches this frame.</summary>
    public static float Scroll => _current.Scroll;

    /// <summary>Makes <paramref name="state"/> this frame's input.</summary>
    public static void SetFrame(in InputState state)
    {
        _previous = _current;
        _current = state;
        // The system ends the frame's presses after the late updates, so a frame without a new state sees none.
        GameLoop.Current?.GetSystem<InputFrameEnd>();
        Applied.Invoke();
    }

    /// <summary>Forgets everything held (a new game, a test).</summary>
    public static void Reset()
    {
        _current = default;
        _previous = default;
    }

    /// <summary>Forgets everything held and every listener, as at a fresh launch.</summary>
    internal static void ResetForTests()
    {
        Reset();
        Applied.Clear();
        ResetAxes();
    }

    /// <summary>
    /// Sets the keys and d-pad buttons that drive an axis (the stick always does): "Horizontal" with
    /// right as <paramref name="positive"/>, "Vertical" with up. The screens' selection moves with them too.
    /// </summary>
    public static void BindAxis(string axis, in InputBinding positive, in InputBinding negative)
    {
        if (IsHorizontal(axis))
        {
            _right = positive;
            _left = negative;
        }
        else
        {
            _up = positive;
            _down = negative;
        }
    }

    /// <summary>The controls of an axis direction now: "Horizontal" or "Vertical", positive (right, up) or not.</summary>
    public static InputBinding GetAxisBinding(string axis, bool positive) =>
        IsHorizontal(axis) ? (positive ? _right : _left) : (positive ? _up : _down);

    /// <summary>Gives every axis its default keys and d-pad buttons back.</summary>
    public static void ResetAxes()
    {
        _right = DefaultRight;
        _left = DefaultLeft;
        _up = DefaultUp;
        _down = DefaultDown;
    }

    /// <summary>Ends this frame's presses and releases: the next frame measures against the current state, and the frame's taps are over.</summary>
    internal static void EndFrame()
    {
        _current.Pressed = default;
        _previous = _current;
    }

    public static bool GetKey(Key key) => _current.Keys.Contains(key);

    /// <summary>Whether the key went down this frame: held now and not before, or tapped (pressed and released again) since the last frame.</summary>
    public static bool GetKeyDown(Key key) => (_current.Keys.Contains(key) && !_previous.Keys.Contains(key)) || _current.Pressed.Contains(key);

    /// <summary>Whether the key came up this frame: held before and not now, or tapped and released again since the last frame.</summary>
    public static bool GetKeyUp(Key key) => !_current.Keys.Contains(key) && (_previous.Keys.Contains(key) || _current.Pressed.Contains(key));

    /// <summary>Whether any key is held.</summary>
    public static bool AnyKey => !_current.Keys.IsEmpty;

    public static bool GetPointer(PointerButtons button = PointerButtons.Primary) => (_current.Buttons & button) != 0;

    public static bool GetPointerDown(PointerButtons button = PointerButtons.Primary) => (_current.Buttons & button) != 0 && (_previous.Buttons & button) == 0;

    public static bool GetPointerUp(PointerButtons button = PointerButtons.Primary) => (_current.Buttons & button) == 0 && (_previous.Buttons & button) != 0;

    public static bool GetButton(GamepadButtons button) => (_current.Pad & button) != 0;

    public static bool GetButtonDown(GamepadButtons button) => (_current.Pad & button) != 0 && (_previous.Pad & button) == 0;

    public static bool GetButtonUp(GamepadButtons button) => (_current.Pad & button) == 0 && (_previous.Pad & button) != 0;

    /// <summary>Whether the submit action went down this frame: Enter, keypad Enter or gamepad A.</summary>
    public static bool SubmitDown => GetKeyDown(Key.Enter) || GetKeyDown(Key.KeypadEnter) || GetButtonDown(GamepadButtons.A);

    /// <summary>Whether the cancel action went down this frame: Escape or gamepad B.</summary>
    public static bool CancelDown => GetKeyDown(Key.Escape) || GetButtonDown(GamepadButtons.B);

    /// <summary>An axis as −1, 0 or 1. Names: "Horizontal", "Vertical".</summary>
    public static float GetAxisRaw(string axis)
    {
        if (TryDigitalAxis(axis, out var horizontal, out var value))
        {
            return value;
        }

        var stick = horizontal ? _current.LeftStick.X : _current.LeftStick.Y;
        return MathF.Abs(stick) >= 0.5f ? MathF.Sign(stick) : 0f;
    }

    /// <summary>An axis from −1 to 1: keys and d-pad give −1, 0 or 1, the stick its deflection past the dead zone.</summary>
    public static float GetAxis(string axis)
    {
        if (TryDigitalAxis(axis, out var horizontal, out var value))
        {
            return value;
        }

        var stick = Math.Clamp(horizontal ? _current.LeftStick.X : _current.LeftStick.Y, -1f, 1f);
        var magnitude = MathF.Abs(stick);
        return magnitude <= StickDeadZone ? 0f : MathF.Sign(stick) * (magnitude - StickDeadZone) / (1f - StickDeadZone);
    }

    /// <summary>The axis from the keys, else from the d-pad; false when both give 0 and the stick decides.</summary>
    private static bool TryDigitalAxis(string axis, out bool horizontal, out float value)
    {
        horizontal = IsHorizontal(axis);
        value = KeyAxis(horizontal);
        if (value == 0f)
        {
            value = PadAxis(horizontal);
        }

        return value != 0f;
    }

    private static bool IsHorizontal(string axis) => axis switch
    {
        "Horizontal" => true,
        "Vertical" => false,
        _ => throw new ArgumentException($"no input axis named \"{axis}\" (there are \"Horizontal\" and \"Vertical\")", nameof(axis)),
    };

    private static float KeyAxis(bool horizontal)
    {
        var plus = KeyHeld(horizontal ? _right : _up);
        var minus = KeyHeld(horizontal ? _left : _down);
        return (plus ? 1f : 0f) - (minus ? 1f : 0f);
    }

    private static float PadAxis(bool horizontal)
    {
        var pad = _current.Pad;
        var plus = PadHeld(pad, horizontal ? _right : _up);
        var minus = PadHeld(pad, horizontal ? _left : _down);
        return (plus ? 1f : 0f) - (minus ? 1f : 0f);
    }

    private static bool KeyHeld(in InputBinding binding) =>
        (binding.Key != Key.None && _current.Keys.Contains(binding.Key)) || (binding.AltKey != Key.None && _current.Keys.Contains(binding.AltKey));

    private static bool PadHeld(GamepadButtons pad, in InputBinding binding) => binding.Pad != GamepadButtons.None && (pad & binding.Pad) != 0;
}
