namespace Tiptoe.Desktop.Window;

/// <summary>
/// Frame times of the last <see cref="Window"/> frames, reported as median, 90th percentile and
/// worst once the window is full (--frame-stats N). Kept in preallocated arrays so that measuring does
/// not disturb what it measures.
/// </summary>
internal sealed class FrameStats
{
    private readonly double[] _times;
    private readonly double[] _sorted;
    private int _count;

    public FrameStats(int window)
    {
        _times = new double[window];
        _sorted = new double[window];
    }

    public int Window => _times.Length;

    /// <summary>Adds one frame's time in milliseconds; returns true when a full window is ready to report.</summary>
    public bool Add(double milliseconds)
    {
        _times[_count++] = milliseconds;
        return _count == _times.Length;
    }

    /// <summary>The report of the full window, with the bytes the main thread allocated and the meshes drawn during it; starts the next window.</summary>
    public string Report(int width, int height, long allocatedBytes, long meshDraws)
    {
        Array.Copy(_times, _sorted, _count);
        Array.Sort(_sorted, 0, _count);
        var median = Percentile(0.5);
        var p90 = Percentile(0.9);
        var worst = _sorted[_count - 1];
        var frames = _count;
        _count = 0;
        return FormattableString.Invariant($"frame time over {frames} frames at {width}x{height}: median {median:0.00} ms, 90th percentile {p90:0.00} ms, worst {worst:0.00} ms; {allocatedBytes / frames} bytes allocated per frame, {meshDraws / frames} mesh draws per frame");
    }

    private double Percentile(double p)
    {
        var position = p * (_count - 1);
        var low = (int)Math.Floor(position);
        var high = Math.Min(low + 1, _count - 1);
        return _sorted[low] + ((_sorted[high] - _sorted[low]) * (position - low));
    }
}
