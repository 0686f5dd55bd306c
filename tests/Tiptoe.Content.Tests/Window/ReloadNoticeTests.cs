using Tiptoe.Desktop.Window;

namespace Tiptoe.Content.Tests.Window;

/// <summary>The line the window shows after a reload that worked.</summary>
public sealed class ReloadNoticeTests
{
    [Theory]
    [InlineData(false, new string[0], "Reloaded scenes/house1")]
    [InlineData(false, new[] { "materials/wall" }, "Reloaded scenes/house1 with materials/wall")]
    [InlineData(false, new[] { "audio/mixer", "audio/settings" }, "Reloaded scenes/house1 with audio/mixer, audio/settings")]
    [InlineData(false, new[] { "a", "b", "c" }, "Reloaded scenes/house1 with a, b and 1 more file")]
    [InlineData(false, new[] { "a", "b", "c", "d" }, "Reloaded scenes/house1 with a, b and 2 more files")]
    // The game had stopped at the scene, which it now shows for the first time.
    [InlineData(true, new string[0], "Loaded scenes/house1")]
    public void TheLine_NamesTheSceneAndTheFirstFilesReadAgain_AndCountsTheRest(bool loaded, string[] assets, string expected) =>
        Assert.Equal(expected, ReloadNotice.Line("scenes/house1", assets, loaded));
}
