/*
 * Checks line breaking without a font: Arrange gives every codepoint an advance of 10, so a width
 * of 60 holds six characters. Lines then turns the resulting ranges back into strings to compare.
 */
using Tiptoe.Desktop.Window;

namespace Tiptoe.Content.Tests.Window;

/// <summary>Breaking screen texts into lines, with every character 10 pixels wide.</summary>
public sealed class TextLayoutTests
{
    /// <summary>
    /// At width 75, "one two" takes 70 and "three" moves down. A word without spaces is cut where
    /// the width is reached, and a line exactly as wide as the limit still fits: four letters at
    /// 40. Trailing spaces past the limit open no new line, but a final newline does.
    /// </summary>
    [Theory]
    [InlineData("Views", 1000f, new[] { "Views" })]
    [InlineData("two words", 1000f, new[] { "two words" })]
    [InlineData("two words", 60f, new[] { "two", "words" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("first\nsecond", 1000f, new[] { "first", "second" })]
    [InlineData("ends\n", 1000f, new[] { "ends", "" })]
    [InlineData("a\n\nb", 1000f, new[] { "a", "", "b" })]
    [InlineData("", 1000f, new[] { "" })]
    [InlineData("wide   gap here", 60f, new[] { "wide", "gap", "here" })]
    [InlineData("abc   ", 30f, new[] { "abc" })]
    [InlineData("Просмотры и лайки", 100f, new[] { "Просмотры", "и лайки" })]
    public void Lines_BreakAtNewLines_AndAtTheLastSpaceThatFits(string text, float width, string[] expected)
    {
        var layout = Arrange(text, width);

        Assert.Equal(expected, Lines(layout, text));
    }

    [Fact]
    public void LineWidths_LeaveOutTheSpacesAtTheBreak()
    {
        var layout = Arrange("one two three", 75f);

        // Seven and five characters; counting the space at the break would make the first width
        // 80.
        Assert.Equal(new[] { 70f, 50f }, layout.Lines.ToArray().Select(l => l.Width));
    }

    [Fact]
    public void WithoutWrapping_OnlyNewLinesBreak()
    {
        // No sum of advances exceeds infinity, so width cannot cause a break.
        var layout = Arrange("a long line that runs on\nnext", float.PositiveInfinity);

        Assert.Equal(new[] { "a long line that runs on", "next" }, Lines(layout, "a long line that runs on\nnext"));
    }

    private static TextLayout Arrange(string text, float width)
    {
        var codepoints = TextRun.Codepoints(text);
        // Advances run parallel to the codepoints, one for each.
        var advances = codepoints.Select(_ => 10f).ToArray();
        var layout = new TextLayout();
        layout.Arrange(codepoints, advances, width);
        return layout;
    }

    private static string[] Lines(TextLayout layout, string text)
    {
        var codepoints = TextRun.Codepoints(text);
        // Start and Length count codepoints, not chars, so the text is cut from the codepoint list
        // and converted back.
        return layout.Lines.ToArray()
            .Select(l => string.Concat(codepoints.Skip(l.Start).Take(l.Length).Select(char.ConvertFromUtf32)))
            .ToArray();
    }
}
