using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

/// <summary>The menu's way out of the game: asks the window to close, as closing it by hand does.</summary>
public class QuitButton : Behaviour
{
    public void Quit() => Application.RequestQuit();
}
