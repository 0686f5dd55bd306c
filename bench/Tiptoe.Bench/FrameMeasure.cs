using System.Diagnostics;
using Tiptoe.Engine.Loop;

namespace Tiptoe.Bench;

/// <summary>Runs a loop's frames after a warm-up and a collection, and tells their time and the bytes they allocated.</summary>
internal static class FrameMeasure
{
    public static (TimeSpan Elapsed, long Bytes) Run(GameLoop loop, int warmUpFrames, int measuredFrames, float frameSeconds, Action? beforeMeasuring = null)
    {
        for (var i = 0; i < warmUpFrames; i++)
        {
            loop.Tick(frameSeconds);
        }

        beforeMeasuring?.Invoke();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < measuredFrames; i++)
        {
            loop.Tick(frameSeconds);
        }

        var elapsed = Stopwatch.GetElapsedTime(start);
        return (elapsed, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }
}
