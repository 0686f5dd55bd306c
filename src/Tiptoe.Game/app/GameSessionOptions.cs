/// <summary>What a game session opens: the folders, the first scene, and how loud it is.</summary>
public sealed class GameSessionOptions
{
    /// <summary>The content folder; null finds it (content/ next to the program, else the nearest content/build.json upwards from the current folder).</summary>
    public string? ContentDir { get; set; }

    /// <summary>The data folder; null takes the player's usual one (see <see cref="Tiptoe.Engine.Storage.DataFolder"/>).</summary>
    public string? DataDir { get; set; }

    /// <summary>The build index of the first scene, when <see cref="SceneFile"/> is not given.</summary>
    public int Scene { get; set; }

    /// <summary>A scene file to start in instead of a build scene: a content path ("scenes/demo") or a file path.</summary>
    public string? SceneFile { get; set; }

    /// <summary>Reloads the scene by itself when a file under the content folder changes (see <see cref="GameSession.Reload"/>).</summary>
    public bool Watch { get; set; }

    /// <summary>The clock the watcher's quiet time is measured on (for tests); the process's monotonic clock when null.</summary>
    internal Func<double>? WatchClock { get; set; }

    /// <summary>
    /// A first scene with content errors does not stop the start: the session starts without a scene,
    /// with the errors in <see cref="GameSession.LoadErrors"/>, and the game starts in that scene once a
    /// reload finds it mended (the window waits so on its error screen). Off, the start throws.
    /// </summary>
    public bool WaitForMendedFirstScene { get; set; }

    /// <summary>Sends no analytics events.</summary>
    public bool NoAnalytics { get; set; }

    /// <summary>Keeps log lines off standard error (tests and benchmarks read them through sinks or the log file).</summary>
    public bool Quiet { get; set; }
}
