namespace Tiptoe.Engine.Loop;

/// <summary>Yielded by a routine to resume in the next fixed step, after the fixed updates and before the physics step.</summary>
public sealed class WaitForFixedStep
{
    /// <summary>One shared instance; the wait carries no state.</summary>
    public static readonly WaitForFixedStep Instance = new();
}
