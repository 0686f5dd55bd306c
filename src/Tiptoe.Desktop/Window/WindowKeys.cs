using Tiptoe.Engine.Controls;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The keys the window answers itself (F3, F11, F12, Ctrl+Q) in one frame's input: a key counts when
/// it went down since the frame before, including a tap pressed and released between two frames.
/// </summary>
internal readonly struct WindowKeys
{
    private readonly InputState _input;
    private readonly KeySet _heldBefore;

    public WindowKeys(in InputState input, KeySet heldBefore)
    {
        _input = input;
        _heldBefore = heldBefore;
    }

    /// <summary>Ctrl+Q: Q went down while a Ctrl key is held or went down with it.</summary>
    public bool Quit => Went(Key.Q) && (Touched(Key.LeftCtrl) || Touched(Key.RightCtrl));

    /// <summary>Whether the key went down this frame.</summary>
    public bool Went(Key key) => _input.Pressed.Contains(key) || (_input.Keys.Contains(key) && !_heldBefore.Contains(key));

    private bool Touched(Key key) => _input.Keys.Contains(key) || _input.Pressed.Contains(key);
}
