/*
 * Holds PercentText to two promises: it reads like invariant whole-number formatting, halves and
 * values above 100 included, and it allocates nothing on the calling thread after a first call.
 */
using System.Globalization;

namespace Tiptoe.Game.Tests.Pranks;

public class PrankPlaceViewTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.49f)]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    [InlineData(33.333f)]
    [InlineData(99.5f)]
    [InlineData(100f)]
    [InlineData(100.4f)]
    [InlineData(100.5f)]
    [InlineData(137.8f)]
    public void PercentText_ReadsAsTheNumberFormattedWhole(float percent)
    {
        Assert.Equal(percent.ToString("0", CultureInfo.InvariantCulture) + "%", PrankPlaceView.PercentText(percent));
    }

    [Fact]
    public void PercentText_OfAFillingBar_AllocatesNothingOnceWarm()
    {
        // Keeps one-time set-up costs out of the measured difference.
        _ = PrankPlaceView.PercentText(50f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i <= 1000; i++)
        {
            // Tenths from 0 to 100 ask for each whole percentage, not just the warmed one.
            _ = PrankPlaceView.PercentText(i / 10f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
