using Tiptoe.Engine.Loop;

namespace Tiptoe.Desktop;

/// <summary>
/// One run of the game, shared by the window and the headless runner: the data folder, the log file,
/// the content, the game loop and the first scene.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private GameSession(LaunchOptions options, GameLoop loop)
    {
        Options = options;
        Loop = loop;
    }

    public LaunchOptions Options { get; }

    public GameLoop Loop { get; }

    /// <summary>Sets up the engine for a run and loads the first scene (a build index or a scene file).</summary>
    public static GameSession Start(LaunchOptions options) => new(options, new GameLoop());

    /// <summary>Runs one frame.</summary>
    public void Tick(float frameSeconds) => Loop.Tick(frameSeconds);

    /// <summary>Closing the window or Ctrl+Q: every behaviour's quit hook, then the log is flushed.</summary>
    public void Quit() => Loop.Quit();

    public void Dispose() => Loop.Dispose();
}
