/// <summary>One step of a plan, as read from its file.</summary>
public sealed class PlanStep
{
    /// <summary>Its number in the plan, from 1.</summary>
    public int Number { get; init; }

    public PlanStepKind Kind { get; init; }

    /// <summary>Where a <see cref="PlanStepKind.Go"/> step walks to.</summary>
    public PlanTarget? Target { get; init; }

    /// <summary>The item id a take or choose step handles ("banana").</summary>
    public string? Item { get; init; }

    /// <summary>What a wait step waits for.</summary>
    public PlanCondition? Condition { get; init; }

    /// <summary>Simulated seconds after which the step has failed; only a guard, never a schedule.</summary>
    public float Timeout { get; init; }

    /// <summary>The author's note on why the step is there; shown when it fails.</summary>
    public string? Note { get; init; }

    public override string ToString() => Kind switch
    {
        PlanStepKind.Go => $"step {Number} (go {Target})",
        PlanStepKind.Take => $"step {Number} (take {Item})",
        PlanStepKind.Choose => $"step {Number} (choose {Item})",
        PlanStepKind.Wait => $"step {Number} (wait until {Condition})",
        _ => $"step {Number} (cutscene)",
    };
}
