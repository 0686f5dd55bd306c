using System.Globalization;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;

/// <summary>
/// The one table of what each key and gamepad button does: every game action is read through it (the
/// moves through the engine's axes, which it sets), so a binding changed in the settings panel takes
/// effect everywhere at once, key hints included.
/// </summary>
/// <remarks>
/// A changed binding is kept in the preferences as "bindings.ACTION" = "KEY PAD" (names, e.g. "I None");
/// an action at its default has no entry. Enter, Escape and the function keys are the game's own
/// (submit, cancel and pause, the developer keys), as are the gamepad's A and B; none can be chosen,
/// though Escape is the pause key until the player picks another. The move actions keep the arrows as
/// a second key.
/// </remarks>
public static class ControlBindings
{
    public const string KEY_PREFIX = "bindings.";

    /// <summary>The actions the settings panel lists, in its order.</summary>
    public static readonly GameAction[] Rebindable =
    {
        GameAction.MoveUp, GameAction.MoveDown, GameAction.MoveLeft, GameAction.MoveRight,
        GameAction.Take, GameAction.Pause, GameAction.Overview, GameAction.Restart,
        GameAction.Item1, GameAction.Item2, GameAction.Item3, GameAction.Item4, GameAction.Item5,
        GameAction.Item6, GameAction.Item7, GameAction.Item8, GameAction.Item9,
    };

    /// <summary>Raised after any binding changed (a rebind, a reset, a load).</summary>
    public static readonly CallbackList onChangedEvent = new();

    private static readonly InputBinding[] Defaults = MakeDefaults();
    private static readonly InputBinding[] Bindings = (InputBinding[])Defaults.Clone();

    /// <summary>Where an action is live: two actions clash only where both are.</summary>
    [Flags]
    private enum Where
    {
        Level = 1,
        Menu = 2,
    }

    /// <summary>The controls of <paramref name="action"/> now.</summary>
    public static InputBinding Get(GameAction action) => Bindings[(int)action];

    /// <summary>The controls <paramref name="action"/> starts with.</summary>
    public static InputBinding GetDefault(GameAction action) => Defaults[(int)action];

    /// <summary>Whether a control of <paramref name="action"/> went down this frame.</summary>
    public static bool WentDown(GameAction action) => Bindings[(int)action].WentDown;

    public static bool IsRebindable(GameAction action) => action is >= GameAction.MoveUp and <= GameAction.Item9;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> in place of its first key, saves and tells
    /// the listeners. Refused, changing nothing, when the key is the game's own or another action has it.
    /// </summary>
    /// <returns>Null when bound; otherwise the refusal, in the current language, naming the action that has the key.</returns>
    public static string? Rebind(GameAction action, Key key)
    {
        RequireRebindable(action);
        if (IsReservedKey(key))
        {
            return Format("BindingReserved", KeyName(key));
        }

        if (Holder(action, key, GamepadButtons.None) is { } holder)
        {
            return Format("BindingTaken", KeyName(key), ActionName(holder));
        }

        Set(action, Bindings[(int)action].WithKey(key));
        return null;
    }

    /// <summary>Binds the gamepad button <paramref name="pad"/> to <paramref name="action"/>, as <see cref="Rebind(GameAction, Key)"/> does a key.</summary>
    public static string? Rebind(GameAction action, GamepadButtons pad)
    {
        RequireRebindable(action);
        if (pad == GamepadButtons.None || (pad & (pad - 1)) != 0)
        {
            throw new ArgumentException($"one gamepad button is bound at a time, not {pad}", nameof(pad));
        }

        if (IsReservedPad(pad))
        {
            return Format("BindingReserved", PadName(pad));
        }

        if (Holder(action, Key.None, pad) is { } holder)
        {
            return Format("BindingTaken", PadName(pad), ActionName(holder));
        }

        Set(action, Bindings[(int)action].WithPad(pad));
        return null;
    }

    /// <summary>Every action back to its default controls; the stored bindings are removed.</summary>
    public static void ResetToDefaults()
    {
        Array.Copy(Defaults, Bindings, Defaults.Length);
        foreach (var action in Rebindable)
        {
            Preferences.Current.DeleteKey(PrefKey(action));
        }

        Preferences.Current.Save();
        Changed();
    }

    /// <summary>
    /// Reads the bindings from the current preferences (a session's start). An entry that cannot be read,
    /// names no action, holds a control the game keeps, or clashes with another is logged and that
    /// action keeps its default; the others are read as stored.
    /// </summary>
    public static void Load()
    {
        Array.Copy(Defaults, Bindings, Defaults.Length);
        var prefs = Preferences.Current;
        foreach (var prefKey in prefs.Keys.Where(k => k.StartsWith(KEY_PREFIX, StringComparison.Ordinal)).ToList())
        {
            var name = prefKey[KEY_PREFIX.Length..];
            if (!Enum.TryParse<GameAction>(name, out var action) || !IsName(name) || !IsRebindable(action))
            {
                if (!name.EndsWith(Preferences.UnreadableSuffix, StringComparison.Ordinal))
                {
                    Log.Warning($"The preference \"{prefKey}\" names no action that can be rebound; it is ignored");
                }

                continue;
            }

            // A value that is no text reads as the marker, which no binding is.
            var stored = prefs.GetString(prefKey, "\0");
            if (!TryParse(action, stored, out var binding))
            {
                Log.Warning($"The binding \"{prefKey}\" ({Describe(prefs, prefKey)}) cannot be read; {name} keeps its default keys");
                continue;
            }

            Bindings[(int)action] = binding;
        }

        // A hand-edited file may give one key to two actions; an action moved off its default onto
        // another's key goes back to its default until no two clash (defaults never clash, so this ends).
        for (var clash = FirstClash(); clash != GameAction.None; clash = FirstClash())
        {
            Log.Warning($"The binding \"{PrefKey(clash)}\" uses a key of another action; {clash} keeps its default keys");
            Bindings[(int)clash] = Defaults[(int)clash];
        }

        Changed();
    }

    /// <summary>How a key is written on a hint and in the settings panel, in the current language.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "\u2013",
        Key.Escape => "Esc",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.KeypadPlus => "Num +",
        Key.KeypadMinus => "Num \u2212",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        >= Key.A and <= Key.Z => key.ToString(),
        >= Key.F1 and <= Key.F12 => key.ToString(),
        // Words (Space, Shift, Home...) are written as the keyboards of each language print them.
        _ => Localization.Instance.Current.Phrases.TryGetValue("Key" + key, out var word) ? word : key.ToString(),
    };

    /// <summary>How a gamepad button is written in the settings panel, in the current language.</summary>
    public static string PadName(GamepadButtons pad) => pad switch
    {
        GamepadButtons.None => "\u2013",
        GamepadButtons.LeftShoulder => "LB",
        GamepadButtons.RightShoulder => "RB",
        GamepadButtons.DPadUp => Localization.Instance.Translate("PadDPad") + " \u2191",
        GamepadButtons.DPadDown => Localization.Instance.Translate("PadDPad") + " \u2193",
        GamepadButtons.DPadLeft => Localization.Instance.Translate("PadDPad") + " \u2190",
        GamepadButtons.DPadRight => Localization.Instance.Translate("PadDPad") + " \u2192",
        _ => pad.ToString(),
    };

    /// <summary>The action's name in the current language.</summary>
    public static string ActionName(GameAction action) => action switch
    {
        >= GameAction.Item1 and <= GameAction.Item9 => Format("ActionItem", (action - GameAction.Item1 + 1).ToString(CultureInfo.InvariantCulture)),
        GameAction.Next => Localization.Instance.Translate("NextLevel"),
        GameAction.MoveUp or GameAction.MoveDown or GameAction.MoveLeft or GameAction.MoveRight or GameAction.Pause => Localization.Instance.Translate("Action" + action),
        _ => Localization.Instance.Translate(action.ToString()),
    };

    /// <summary>The name of the action's first key, as its hints show it.</summary>
    public static string Label(GameAction action) => KeyName(Get(action).Key);

    public static bool IsReservedKey(Key key) => key is Key.None or Key.Enter or Key.KeypadEnter or Key.Escape or (>= Key.F1 and <= Key.F12);

    public static bool IsReservedPad(GamepadButtons pad) => pad is GamepadButtons.A or GamepadButtons.B;

    internal static void ResetForTests()
    {
        Array.Copy(Defaults, Bindings, Defaults.Length);
        onChangedEvent.Clear();
    }

    private static string PrefKey(GameAction action) => KEY_PREFIX + action;

    private static InputBinding[] MakeDefaults()
    {
        var d = new InputBinding[(int)GameAction.Settings + 1];
        d[(int)GameAction.MoveUp] = Input.DefaultUp;
        d[(int)GameAction.MoveDown] = Input.DefaultDown;
        d[(int)GameAction.MoveLeft] = Input.DefaultLeft;
        d[(int)GameAction.MoveRight] = Input.DefaultRight;
        d[(int)GameAction.Take] = new InputBinding(Key.E, pad: GamepadButtons.X);
        d[(int)GameAction.Pause] = new InputBinding(Key.Escape, pad: GamepadButtons.Start);
        d[(int)GameAction.Overview] = new InputBinding(Key.V, pad: GamepadButtons.Y);
        d[(int)GameAction.Restart] = new InputBinding(Key.R);
        for (var i = 0; i < 9; i++)
        {
            d[(int)GameAction.Item1 + i] = new InputBinding(Key.Digit1 + i);
        }

        d[(int)GameAction.Menu] = new InputBinding(Key.M);
        d[(int)GameAction.Next] = new InputBinding(Key.N);
        d[(int)GameAction.Play] = new InputBinding(Key.Space);
        d[(int)GameAction.Levels] = new InputBinding(Key.L);
        d[(int)GameAction.Settings] = new InputBinding(Key.O);
        return d;
    }

    private static Where Scope(GameAction action) => action switch
    {
        // The moves also steer the selection on every screen, the menu's included.
        >= GameAction.MoveUp and <= GameAction.MoveRight => Where.Level | Where.Menu,
        GameAction.Play or GameAction.Levels or GameAction.Settings => Where.Menu,
        _ => Where.Level,
    };

    /// <summary>Another action, live where <paramref name="action"/> is, that uses the key or the button.</summary>
    private static GameAction? Holder(GameAction action, Key key, GamepadButtons pad)
    {
        for (var other = GameAction.MoveUp; other <= GameAction.Settings; other++)
        {
            if (other != action && (Scope(other) & Scope(action)) != 0 && (Bindings[(int)other].Uses(key) || Bindings[(int)other].Uses(pad)))
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>The first action, in table order, that is off its default and shares a control with another; None when no two clash.</summary>
    private static GameAction FirstClash()
    {
        for (var later = GameAction.MoveUp; later <= GameAction.Settings; later++)
        {
            var b = Bindings[(int)later];
            if (b == Defaults[(int)later])
            {
                continue;
            }

            for (var other = GameAction.MoveUp; other <= GameAction.Settings; other++)
            {
                var o = Bindings[(int)other];
                if (other != later && (Scope(other) & Scope(later)) != 0 && (o.Uses(b.Key) || o.Uses(b.AltKey) || o.Uses(b.Pad)))
                {
                    return later;
                }
            }
        }

        return GameAction.None;
    }

    private static void RequireRebindable(GameAction action)
    {
        if (!IsRebindable(action))
        {
            throw new ArgumentException($"{action} cannot be rebound", nameof(action));
        }
    }

    private static void Set(GameAction action, InputBinding binding)
    {
        Bindings[(int)action] = binding;
        var prefKey = PrefKey(action);
        if (binding == Defaults[(int)action])
        {
            Preferences.Current.DeleteKey(prefKey);
        }
        else
        {
            Preferences.Current.SetString(prefKey, binding.Key + " " + binding.Pad);
        }

        // A binding is changed rarely and by hand, so it is written at once and outlives a crash.
        Preferences.Current.Save();
        Changed();
    }

    private static void Changed()
    {
        Input.BindAxis("Horizontal", Get(GameAction.MoveRight), Get(GameAction.MoveLeft));
        Input.BindAxis("Vertical", Get(GameAction.MoveUp), Get(GameAction.MoveDown));
        onChangedEvent.Invoke();
    }

    /// <summary>Reads "KEY PAD"; either may be the action's default even where the player could not choose it (Escape for pause).</summary>
    private static bool TryParse(GameAction action, string text, out InputBinding binding)
    {
        binding = default;
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || !IsName(parts[0]) || !IsName(parts[1])
            || !Enum.TryParse<Key>(parts[0], out var key) || !Enum.IsDefined(key)
            || !Enum.TryParse<GamepadButtons>(parts[1], out var pad) || !Enum.IsDefined(pad))
        {
            return false;
        }

        var fallback = Defaults[(int)action];
        if ((IsReservedKey(key) && key != fallback.Key) || (IsReservedPad(pad) && pad != fallback.Pad))
        {
            return false;
        }

        binding = new InputBinding(key, fallback.AltKey, pad);
        return true;
    }

    /// <summary>Whether a stored name is a name (numbers would parse as enum values too).</summary>
    private static bool IsName(string text) => text.Length > 0 && char.IsAsciiLetter(text[0]) && text.All(char.IsAsciiLetterOrDigit);

    private static string Describe(Preferences prefs, string key) =>
        prefs.GetString(key, "\0") is var s && s != "\0" ? "\"" + s + "\"" : "not a text";

    /// <summary>A phrase of the current language with its "{0}", "{1}"... filled in.</summary>
    internal static string Format(string phrase, params string[] args) =>
        string.Format(CultureInfo.InvariantCulture, Localization.Instance.Translate(phrase), args);
}
