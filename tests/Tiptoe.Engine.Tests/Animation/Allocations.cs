namespace Tiptoe.Engine.Tests.Animation;

/// <summary>Measures what a piece of steady-state work allocates on this thread.</summary>
internal static class Allocations
{
    /// <summary>The least of three runs of <paramref name="round"/>, so that the runtime's own one-off work (tiered compilation) does not count.</summary>
    public static long LeastOfThreeRounds(Action round)
    {
        var least = long.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            round();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return least;
    }
}
