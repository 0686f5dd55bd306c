/*
 * Tests that a PNG counts as whole only with its signature and its closing chunk in place, both
 * for bytes in memory and for a file on disk.
 */
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Tests.Rendering;

public class PngCheckTests
{
    /// <summary>
    /// Cutting 1 byte damages the closing chunk, cutting 12 removes it entirely, and -1 drops the
    /// first byte of the signature instead.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(12, false)]
    [InlineData(-1, false)]
    public void APngIsWholeOnlyWithItsSignatureAndItsEnd(int cut, bool whole)
    {
        // A PNG of one pixel.
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNkYPhfDwAChwGA60e6kgAAAABJRU5ErkJggg==");
        var bytes = cut >= 0 ? png[..(png.Length - cut)] : png[1..];

        Assert.Equal(whole, PngCheck.IsWhole(bytes));
    }

    [Fact]
    public void AFileThatIsNoPng_OrIsMissing_IsNotWhole()
    {
        var path = Path.Combine(Path.GetTempPath(), "tiptoe-png-" + Guid.NewGuid().ToString("N"));
        // The file does not exist yet, and the answer must be false, not an exception.
        Assert.False(PngCheck.IsWholeFile(path));
        File.WriteAllText(path, "not a picture");
        try
        {
            Assert.False(PngCheck.IsWholeFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
