/*
 * Checks the order in which DataFolder.Resolve picks the data folder: option, environment
 * variable, XDG_DATA_HOME, then the home folder. The environment is passed in as a lookup
 * function, so the process's own variables are not touched. The chosen folder is also created.
 */
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly ContentFixture _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData("option", "named", "/xdg", "option")]
    [InlineData(null, "named", "/xdg", "named")]
    [InlineData("", "named", "/xdg", "named")]
    [InlineData(null, "", "xdg", "xdg/tiptoe")]
    [InlineData(null, null, "xdg", "xdg/tiptoe")]
    [InlineData(null, null, "relative", "home/.local/share/tiptoe")]
    [InlineData(null, null, null, "home/.local/share/tiptoe")]
    public void TheOptionWins_ThenTheVariable_ThenXdg_ThenHome(string? option, string? named, string? xdg, string expected)
    {
        // Places a name below the test's root. The leading slash must go, since Path.Combine drops
        // the root before a rooted part. Null, empty and "relative" pass through, as those cases
        // must reach Resolve unchanged.
        string? Under(string? p) => p == null || p == "" || p == "relative" ? p : Path.Combine(_root.Root, p.TrimStart('/'));
        var env = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = Under(named),
            ["XDG_DATA_HOME"] = xdg == "relative" ? "relative/path" : Under(xdg),
            ["HOME"] = Path.Combine(_root.Root, "home"),
        };

        var folder = DataFolder.Resolve(Under(option), k => env.GetValueOrDefault(k));

        // An empty value counts as unset, and a relative XDG_DATA_HOME is passed over in favour of
        // home.
        Assert.Equal(Path.Combine(_root.Root, expected), folder);
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void ARelativeOption_IsMadeFull()
    {
        var folder = DataFolder.Resolve(Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_root.Root, "rel")), _ => null);

        Assert.True(Path.IsPathRooted(folder));
        Assert.Equal(Path.Combine(_root.Root, "rel"), folder);
    }
}
