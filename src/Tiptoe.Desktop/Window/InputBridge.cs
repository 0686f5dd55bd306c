/*
 * Polls raylib once per call and packs what it finds into a fresh engine input state. Read is the
 * entry point: it fills in held keys, queued presses, pointer, mouse buttons and scroll, then adds
 * stick and pad buttons when gamepad 0 is connected. Keys are translated through a table built
 * once, when the class is initialised, and pad buttons through ReadPad. No input is remembered
 * between calls here, but reading the key queue empties it, so a second call in the same frame
 * would miss those presses.
 */
using System.Numerics;
using Raylib_cs;
using Tiptoe.Engine.Controls;

namespace Tiptoe.Desktop.Window;

/// <summary>Reads the keyboard, the mouse and the first gamepad from raylib into the engine's input state.</summary>
internal static class InputBridge
{
    /// <summary>
    /// Both key passes in Read scan this table, so a key without a row here never reaches the
    /// engine, whether held or pressed.
    /// </summary>
    private static readonly (KeyboardKey From, Key To)[] Keys = BuildKeyTable();

    /// <summary>The state held now, with the keys pressed since the last read; the pointer is converted to the engine's y-up pixels.</summary>
    public static InputState Read(int screenHeight)
    {
        // Starts with nothing held, so a release needs no handling: a key or button that is up is
        // simply not added.
        var state = default(InputState);
        foreach (var (from, to) in Keys)
        {
            if (Raylib.IsKeyDown(from))
            {
                state.Keys.Add(to);
            }
        }

        // Raylib queues every press as it arrives; a key pressed and released between two polls shows
        // only there, so the queue is read to the end each frame.
        for (var pressed = (KeyboardKey)Raylib.GetKeyPressed(); pressed != KeyboardKey.Null; pressed = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // A queued key with no row matches nothing and is dropped, and the outer loop goes on
            // to the next press. Stopping at the first match loses nothing, since each raylib key
            // has one row.
            foreach (var (from, to) in Keys)
            {
                if (from == pressed)
                {
                    state.Pressed.Add(to);
                    break;
                }
            }
        }

        var mouse = Raylib.GetMousePosition();
        state.SetPointerFromTop(mouse.X, mouse.Y, screenHeight);
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            state.Buttons |= PointerButtons.Primary;
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            state.Buttons |= PointerButtons.Secondary;
        }

        if (Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            state.Buttons |= PointerButtons.Middle;
        }

        state.Scroll = Raylib.GetMouseWheelMove();
        // Without a gamepad the stick and pad keep their default values, so unplugging one
        // mid-press reads as letting go.
        if (Raylib.IsGamepadAvailable(0))
        {
            // Raylib's stick y grows downwards; the engine's grows away from the player.
            state.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.Pad = ReadPad();
        }

        return state;
    }

    /// <summary>
    /// Collects the held buttons as flags through the local function, which writes to the captured
    /// variable: with the bottom face button and the right middle button down, the result is A |
    /// Start.
    /// </summary>
    private static GamepadButtons ReadPad()
    {
        var pad = GamepadButtons.None;
        Map(GamepadButton.RightFaceDown, GamepadButtons.A);
        Map(GamepadButton.RightFaceRight, GamepadButtons.B);
        Map(GamepadButton.RightFaceLeft, GamepadButtons.X);
        Map(GamepadButton.RightFaceUp, GamepadButtons.Y);
        Map(GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder);
        Map(GamepadButton.RightTrigger1, GamepadButtons.RightShoulder);
        Map(GamepadButton.MiddleLeft, GamepadButtons.Back);
        Map(GamepadButton.MiddleRight, GamepadButtons.Start);
        Map(GamepadButton.LeftFaceUp, GamepadButtons.DPadUp);
        Map(GamepadButton.LeftFaceDown, GamepadButtons.DPadDown);
        Map(GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft);
        Map(GamepadButton.LeftFaceRight, GamepadButtons.DPadRight);
        return pad;

        void Map(GamepadButton from, GamepadButtons to)
        {
            if (Raylib.IsGamepadButtonDown(0, from))
            {
                pad |= to;
            }
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, Key)>();
        // The loops count through both enums in step, so they rely on each run being consecutive
        // and in the same order on both sides: i = 2 pairs raylib's C with the engine's Key.A + 2.
        // Reordering Key would silently remap keys.
        for (var i = 0; i < 26; i++)
        {
            table.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            table.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
            table.Add((KeyboardKey.Kp0 + i, Key.Keypad0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            table.Add((KeyboardKey.F1 + i, Key.F1 + i));
        }

        table.AddRange(new (KeyboardKey, Key)[]
        {
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Insert, Key.Insert),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftCtrl), (KeyboardKey.RightControl, Key.RightCtrl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Minus, Key.Minus), (KeyboardKey.Equal, Key.Equals), (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period),
            (KeyboardKey.Slash, Key.Slash), (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe),
            (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket), (KeyboardKey.Backslash, Key.Backslash),
            (KeyboardKey.Grave, Key.Grave), (KeyboardKey.KpEnter, Key.KeypadEnter), (KeyboardKey.KpAdd, Key.KeypadPlus), (KeyboardKey.KpSubtract, Key.KeypadMinus),
        });
        return table.ToArray();
    }
}
