using System.Diagnostics;

namespace Tiptoe.Bench;

/// <summary>Helpers shared by the benchmarks.</summary>
internal static class BenchTiming
{
    /// <summary>
    /// Runs the work for a while and pauses, twice, so the runtime has compiled its optimised code
    /// (tiered compilation starts every method unoptimised) and the pools of the libraries are full.
    /// </summary>
    public static void WarmUp(Action work)
    {
        for (var round = 0; round < 2; round++)
        {
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < 300)
            {
                work();
            }

            Thread.Sleep(150);
        }
    }

    /// <summary>Microseconds and bytes allocated per run of <paramref name="work"/>, after a warm-up.</summary>
    public static (double Microseconds, double Bytes) Measure(int rounds, Action work)
    {
        WarmUp(work);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < rounds; i++)
        {
            work();
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        return (elapsed.TotalMicroseconds / rounds, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / rounds);
    }
}
