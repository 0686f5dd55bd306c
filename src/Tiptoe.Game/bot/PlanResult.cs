using System.Globalization;

/// <summary>How a plan ended: the outcome heard, whether it was the one the plan expects, and where it went wrong.</summary>
public sealed class PlanResult
{
    public required PlayPlan Plan { get; init; }

    /// <summary><see cref="PlayPlan.Win"/>, <see cref="PlayPlan.GameOver"/>, or null when neither came.</summary>
    public string? Outcome { get; init; }

    /// <summary>The expected outcome came (a win after every prank's cutscene).</summary>
    public bool Passed { get; init; }

    /// <summary>The step that was running when the plan went wrong; null when it passed or every step was done.</summary>
    public PlanStep? FailedStep { get; init; }

    /// <summary>What went wrong; null when the plan passed.</summary>
    public string? Failure { get; init; }

    /// <summary>Game seconds from the plan's first frame to its end, at the frames the bot was given.</summary>
    public float SimulatedSeconds { get; init; }

    /// <summary>The prank cutscenes that played to their end.</summary>
    public int Cutscenes { get; init; }

    /// <summary>The pranks of the level.</summary>
    public int Pranks { get; init; }

    /// <summary>"won", "lost" or "failed": what the player would say happened.</summary>
    public string Verdict => Outcome switch
    {
        PlayPlan.Win => "won",
        PlayPlan.GameOver => "lost",
        _ => "failed",
    };

    /// <summary>One line for a console or a test's output.</summary>
    public string Summary(TimeSpan wall) => string.Create(
        CultureInfo.InvariantCulture,
        $"{Plan.Name}: {Verdict} in {SimulatedSeconds:0.0} s simulated ({wall.TotalSeconds:0.00} s wall), {Cutscenes} of {Pranks} cutscenes; expected {Plan.Expect}: {(Passed ? "passed" : "FAILED")}{(Failure == null ? string.Empty : $"; {(FailedStep == null ? string.Empty : FailedStep + ": ")}{Failure}")}");
}
