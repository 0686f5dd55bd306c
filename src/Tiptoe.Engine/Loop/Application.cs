using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Loop;

/// <summary>
/// What the host tells the game about its window, and what the game asks of the host: whether the
/// window has the player's attention (focus), and a request to quit.
/// </summary>
/// <remarks>
/// The host calls <see cref="SetFocused"/> when its window gains or loses focus (before the frame's
/// tick, like input); listeners of <see cref="FocusChanged"/> hear each change once, on the main
/// thread. A quit request is only a request: the host reads <see cref="QuitRequested"/> after a frame
/// and closes the way it does for its own quit keys. Both reset with a new <see cref="GameLoop"/>.
/// </remarks>
public static class Application
{
    /// <summary>Whether the window has focus; true until the host says otherwise.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised with the new value when <see cref="IsFocused"/> changes.</summary>
    public static CallbackList<bool> FocusChanged { get; } = new();

    /// <summary>Whether the game has asked to quit.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Tells the game that the window gained (<c>true</c>) or lost focus; repeating the same value does nothing.</summary>
    public static void SetFocused(bool focused)
    {
        if (focused == IsFocused)
        {
            return;
        }

        IsFocused = focused;
        FocusChanged.Invoke(focused);
    }

    /// <summary>Asks the host to quit after this frame (a menu's quit button).</summary>
    public static void RequestQuit() => QuitRequested = true;

    /// <summary>Back to a fresh launch: focused, no quit asked for. Listeners stay (they remove themselves).</summary>
    internal static void Reset()
    {
        IsFocused = true;
        QuitRequested = false;
    }
}
