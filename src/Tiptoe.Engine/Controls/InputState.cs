using System.Numerics;

namespace Tiptoe.Engine.Controls;

/// <summary>
/// Everything the player is holding at one moment: keys, the pointer and the first gamepad. The host
/// fills one per frame and hands it to <see cref="Input.SetFrame"/>; presses and releases are the
/// differences from the previous frame's state.
/// </summary>
public struct InputState : IEquatable<InputState>
{
    /// <summary>Keys held down.</summary>
    public KeySet Keys;

    /// <summary>
    /// Keys that went down since the state before, held now or not: a tap shorter than a frame is
    /// pressed and released between two reads and would otherwise be lost. This frame's only; the
    /// frame's end clears it.
    /// </summary>
    public KeySet Pressed;

    /// <summary>Pointer position in pixels, x from the left edge, y UP from the bottom edge (as screen widgets use).</summary>
    public Vector2 Pointer;

    /// <summary>Pointer buttons held (a touch is the primary button).</summary>
    public PointerButtons Buttons;

    /// <summary>The first gamepad's left stick, each axis −1..1, y UP (pushed away from the player is positive).</summary>
    public Vector2 LeftStick;

    /// <summary>The first gamepad's buttons held.</summary>
    public GamepadButtons Pad;

    /// <summary>Wheel movement this frame, in notches, positive away from the player.</summary>
    public float Scroll;

    /// <summary>Sets <see cref="Pointer"/> from a position measured from the top-left corner (y down), as windows report it.</summary>
    public void SetPointerFromTop(float x, float yFromTop, int screenHeight) => Pointer = new Vector2(x, screenHeight - yFromTop);

    public readonly bool Equals(InputState other) =>
        Keys == other.Keys && Pressed == other.Pressed && Pointer == other.Pointer && Buttons == other.Buttons && LeftStick == other.LeftStick && Pad == other.Pad && Scroll.Equals(other.Scroll);

    public override readonly bool Equals(object? obj) => obj is InputState other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Keys, Pressed, Pointer, Buttons, LeftStick, Pad, Scroll);

    public static bool operator ==(InputState a, InputState b) => a.Equals(b);

    public static bool operator !=(InputState a, InputState b) => !a.Equals(b);

    public override readonly string ToString() => $"keys [{Keys}] pressed [{Pressed}] pointer {Pointer} {Buttons} stick {LeftStick} pad {Pad} scroll {Scroll}";
}
