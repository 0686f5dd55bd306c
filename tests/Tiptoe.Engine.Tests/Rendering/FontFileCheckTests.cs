/*
 * Tests the check that reads a font's bytes and returns null for a whole font or a text naming the
 * problem. The good font comes from the content folder; the bad inputs are prefixes of it, or
 * plain text.
 */
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Tests.Rendering;

public class FontFileCheckTests
{
    private static byte[] GameFont()
    {
        // Directory listings have no promised order, so the ordinal sort keeps the pick the same
        // from run to run; First throws when there is no .ttf.
        var root = Tiptoe.Engine.Content.ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        return File.ReadAllBytes(Directory.EnumerateFiles(Path.Combine(root, "fonts"), "*.ttf").Order(StringComparer.Ordinal).First());
    }

    [Fact]
    public void TheGamesFont_IsWhole() => Assert.Null(FontFileCheck.Problem(GameFont()));

    [Theory]
    [InlineData(0.5, "cut short")]
    [InlineData(0.99, "cut short")]
    [InlineData(40, "directory")]
    [InlineData(0.0, "too short")]
    public void AFontCutShort_IsNamedAsSuch_BeforeANativeLoaderReadsIt(double keep, string problem)
    {
        var font = GameFont();

        // Below 1 a share of the file, else a number of bytes.
        var length = keep < 1 ? (int)(font.Length * keep) : (int)keep;

        Assert.Contains(problem, FontFileCheck.Problem(font.AsSpan(0, length)));
    }

    [Fact]
    public void AFileThatIsNoFont_IsNamedAsSuch() =>
        Assert.Contains("does not start", FontFileCheck.Problem("this is plain text, not a font"u8));
}
