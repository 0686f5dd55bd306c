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
/// or Down; 0 when none or both directions are held. When the keys give 0, the gamepad's d-pad and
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
        var keys = _current.Keys;
        var plus = horizontal ? keys.Contains(Key.D) || keys.Contains(Key.Right) : keys.Contains(Key.W) || keys.Contains(Key.Up);
        var minus = horizontal ? keys.Contains(Key.A) || keys.Contains(Key.Left) : keys.Contains(Key.S) || keys.Contains(Key.Down);
        return (plus ? 1f : 0f) - (minus ? 1f : 0f);
    }

    private static float PadAxis(bool horizontal)
    {
        var pad = _current.Pad;
        var plus = (pad & (horizontal ? GamepadButtons.DPadRight : GamepadButtons.DPadUp)) != 0;
        var minus = (pad & (horizontal ? GamepadButtons.DPadLeft : GamepadButtons.DPadDown)) != 0;
        return (plus ? 1f : 0f) - (minus ? 1f : 0f);
    }
}
