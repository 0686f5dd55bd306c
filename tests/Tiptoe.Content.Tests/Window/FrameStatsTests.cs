/*
 * Fills a five-frame window twice on one FrameStats instance, reporting after each, so samples
 * left over from the first would spoil the second report's figures.
 */
using Tiptoe.Desktop.Window;

namespace Tiptoe.Content.Tests.Window;

/// <summary>The --frame-stats report.</summary>
public sealed class FrameStatsTests
{
    [Fact]
    public void Report_GivesMedianPercentileAndWorstOfTheWindow_ThenStartsAfresh()
    {
        var stats = new FrameStats(5);
        // Select is lazy; ToArray makes the five Add calls happen here, before Report.
        var ready = new[] { 9.0, 1.0, 5.0, 3.0, 7.0 }.Select(stats.Add).ToArray();

        Assert.Equal(new[] { false, false, false, false, true }, ready);
        // Sorted 1, 3, 5, 7, 9: the 90th percentile sits at index 0.9 × 4 = 3.6, so 7 + 0.6 × 2 =
        // 8.2. The totals are divided by five frames.
        Assert.Equal("frame time over 5 frames at 1280x720: median 5.00 ms, 90th percentile 8.20 ms, worst 9.00 ms; 1000 bytes allocated per frame, 300 mesh draws per frame", stats.Report(1280, 720, 5000, 1500));

        // The next window knows nothing of the first one's slow frame.
        foreach (var t in new[] { 2.0, 2.0, 2.0, 2.0 })
        {
            Assert.False(stats.Add(t));
        }

        Assert.True(stats.Add(4.0));
        Assert.Equal("frame time over 5 frames at 640x480: median 2.00 ms, 90th percentile 3.20 ms, worst 4.00 ms; 0 bytes allocated per frame, 0 mesh draws per frame", stats.Report(640, 480, 0, 0));
    }
}
