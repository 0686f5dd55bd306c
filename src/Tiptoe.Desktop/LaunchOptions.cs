namespace Tiptoe.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class LaunchOptions
{
    public bool Headless { get; set; }

    public bool Validate { get; set; }

    public int? Frames { get; set; }

    public float? Seconds { get; set; }

    public float FrameSeconds { get; set; } = 1f / 60f;

    public int Scene { get; set; }

    public string? SceneFile { get; set; }

    public string? DataDir { get; set; }

    public string? ContentDir { get; set; }

    public int WindowWidth { get; set; } = 1280;

    public int WindowHeight { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public string? Screenshot { get; set; }

    public string? Record { get; set; }

    public string? Replay { get; set; }

    public string? ExportClips { get; set; }

    public bool NoAnalytics { get; set; }
}
