namespace Tiptoe.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class LaunchOptions
{
    /// <summary>The frames a headless run lasts when neither --frames nor --seconds is given.</summary>
    public const int DefaultHeadlessFrames = 120;

    public bool Headless { get; set; }

    public bool Validate { get; set; }

    public int? Frames { get; set; }

    public float? Seconds { get; set; }

    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>
    /// Whether --frame-seconds was given: then a window run, too, advances the game by that much each
    /// frame instead of by the clock, so that frame N shows the same moment on every run.
    /// </summary>
    public bool FixedFrameSeconds { get; set; }

    public int Scene { get; set; }

    public string? SceneFile { get; set; }

    public string? DataDir { get; set; }

    public string? ContentDir { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public string? Screenshot { get; set; }

    /// <summary>With a window: the file the last frame's drawing is written to (--capture-draws).</summary>
    public string? CaptureDraws { get; set; }

    public string? Record { get; set; }

    public string? Replay { get; set; }

    public string? ExportClips { get; set; }

    /// <summary>The plan the bot plays (--play-plan).</summary>
    public string? PlayPlan { get; set; }

    public bool NoAnalytics { get; set; }

    /// <summary>Reload the scene by itself when a content file changes (--watch).</summary>
    public bool Watch { get; set; }

    /// <summary>With a window: draw every shape on its own instead of merging the ones that stand still (--no-merge).</summary>
    public bool NoMerge { get; set; }

    /// <summary>With a window: print the median frame time of every this many frames, drawing unthrottled.</summary>
    public int? FrameStats { get; set; }

    /// <summary>What the game session of this launch opens.</summary>
    public GameSessionOptions SessionOptions() => new()
    {
        ContentDir = ContentDir,
        DataDir = DataDir,
        Scene = Scene,
        SceneFile = SceneFile,
        NoAnalytics = NoAnalytics,
        Watch = Watch,
    };

    /// <summary>
    /// How many frames a run with a frame limit lasts: --frames, else --seconds in whole frames
    /// (rounded up), else <paramref name="fallback"/>; null means run until closed.
    /// </summary>
    public int? FrameLimit(int? fallback)
    {
        if (Frames.HasValue)
        {
            return Frames;
        }

        if (Seconds.HasValue)
        {
            // The small slack keeps 2 s at 1/60 s from becoming 121 frames through rounding.
            return Math.Max(1, (int)Math.Ceiling(Seconds.Value / (double)FrameSeconds - 1e-4));
        }

        return fallback;
    }
}
