namespace Tiptoe.Engine.Controls;

/// <summary>
/// The controls that do one thing: a key, a second key and a gamepad button, any of them
/// <see cref="Key.None"/> or <see cref="GamepadButtons.None"/>. A value type: reading one allocates nothing.
/// </summary>
public readonly struct InputBinding : IEquatable<InputBinding>
{
    public InputBinding(Key key, Key altKey = Key.None, GamepadButtons pad = GamepadButtons.None)
    {
        Key = key;
        AltKey = altKey;
        Pad = pad;
    }

    /// <summary>The key a player sees on the hints and changes first.</summary>
    public Key Key { get; }

    /// <summary>A second key that does the same (the arrows beside WASD).</summary>
    public Key AltKey { get; }

    /// <summary>The gamepad button; a single button, or none.</summary>
    public GamepadButtons Pad { get; }

    /// <summary>Whether any of its controls is held this frame.</summary>
    public bool IsHeld => Held(Key) || Held(AltKey) || (Pad != GamepadButtons.None && Input.GetButton(Pad));

    /// <summary>Whether any of its controls went down this frame.</summary>
    public bool WentDown => Down(Key) || Down(AltKey) || (Pad != GamepadButtons.None && Input.GetButtonDown(Pad));

    /// <summary>Whether <paramref name="key"/> is one of its keys.</summary>
    public bool Uses(Key key) => key != Key.None && (Key == key || AltKey == key);

    /// <summary>Whether <paramref name="pad"/> is its gamepad button.</summary>
    public bool Uses(GamepadButtons pad) => pad != GamepadButtons.None && Pad == pad;

    /// <summary>The same binding with another first key.</summary>
    public InputBinding WithKey(Key key) => new(key, AltKey, Pad);

    /// <summary>The same binding with another gamepad button.</summary>
    public InputBinding WithPad(GamepadButtons pad) => new(Key, AltKey, pad);

    private static bool Held(Key key) => key != Key.None && Input.GetKey(key);

    private static bool Down(Key key) => key != Key.None && Input.GetKeyDown(key);

    public bool Equals(InputBinding other) => Key == other.Key && AltKey == other.AltKey && Pad == other.Pad;

    public override bool Equals(object? obj) => obj is InputBinding other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Key, AltKey, Pad);

    public static bool operator ==(InputBinding a, InputBinding b) => a.Equals(b);

    public static bool operator !=(InputBinding a, InputBinding b) => !a.Equals(b);

    public override string ToString() => $"{Key}/{AltKey}/{Pad}";
}
