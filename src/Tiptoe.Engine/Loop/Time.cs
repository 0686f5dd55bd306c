namespace Tiptoe.Engine.Loop;

/// <summary>Frame durations and clocks of the running game loop.</summary>
/// <remarks>"Real" time is the sum of the frame durations the host passes in, so a headless run is deterministic.</remarks>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>The scaled duration of this frame, or the fixed step inside a fixed update.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>The scaled duration of this frame.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>The unscaled (real) duration of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>The fixed step, 0.02 s of scaled time.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>How fast game time runs; 0 stops scaled time, fixed steps and scaled waits.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "the time scale is 0 or more") : value;
    }

    /// <summary>Scaled seconds since the loop began (the fixed-step clock inside a fixed update).</summary>
    public static double Elapsed => InFixedStep ? FixedElapsed : FrameElapsed;

    /// <summary>Scaled seconds since the loop began, as of this frame.</summary>
    public static double FrameElapsed { get; internal set; }

    /// <summary>Scaled seconds of all fixed steps run so far.</summary>
    public static double FixedElapsed { get; internal set; }

    /// <summary>Unscaled seconds since the loop began.</summary>
    public static double UnscaledElapsed { get; internal set; }

    /// <summary>Frames run so far; the frame being run counts.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Whether the loop is inside a fixed step.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        FrameElapsed = 0;
        FixedElapsed = 0;
        UnscaledElapsed = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
