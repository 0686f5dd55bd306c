using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>
/// Counts the frames it has seen and logs the count once every <c>_logInterval</c> seconds of game
/// time, with the keys held at that moment; the sample scene uses it to show that a loaded scene runs
/// and hears the input. Stands in for any game behaviour: the loader, the frame loop and the input
/// are checked with it before a real one depends on them.
/// </summary>
public sealed class SampleCounter : Behaviour
{
    /// <summary>Names the counter in its log lines.</summary>
    public string label = "counter";

    [Editable]
    private float _logInterval = 1f;

    private double _sinceLog;

    /// <summary>Frames updated so far.</summary>
    public int Frames { get; private set; }

    /// <summary>Fixed steps run so far.</summary>
    public int FixedSteps { get; private set; }

    /// <summary>How many times the count has been logged.</summary>
    public int Logged { get; private set; }

    protected override void OnFixedUpdate() => FixedSteps++;

    protected override void OnUpdate()
    {
        Frames++;
        _sinceLog += Time.DeltaTime;

        // The tolerance keeps sixty frames of 1/60 s, which add up to a hair under one second, on time.
        if (_logInterval > 0f && _sinceLog >= _logInterval - 1e-4)
        {
            _sinceLog -= _logInterval;
            Logged++;
            var keys = Input.AnyKey ? $", keys {Input.State.Keys}" : string.Empty;
            Log.Info($"{label}: {Frames} frames, {FixedSteps} fixed steps after {Time.Elapsed:0.##} s{keys}");
        }
    }
}
