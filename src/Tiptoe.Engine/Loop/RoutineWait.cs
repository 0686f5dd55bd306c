namespace Tiptoe.Engine.Loop;

/// <summary>What a routine waits for before its next step.</summary>
internal enum RoutineWait
{
    NextFrame,
    ScaledTime,
    RealTime,
    FixedStep,
    Condition,
    Routine,
}
