using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>
/// A data file the player may not read is logged and skipped. The superuser may read any file, so when
/// the tests run as root the game runs as "nobody" (through setpriv).
/// </summary>
public sealed class UnreadableDataTests : IDisposable
{
    private readonly ContentFixture _data = new();

    public void Dispose()
    {
        // A read-only folder could not be emptied by a user other than root.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(_data.Root, (UnixFileMode)0b111_111_111);
        }

        _data.Dispose();
    }

    [AsAnUnprivilegedUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ALanguageFileTheUserMayNotRead_IsLoggedAndSkipped_AndTheGameStarts()
    {
        var file = Path.Combine(_data.Root, "language.json");
        File.WriteAllText(file, "{ \"language\": \"English\" }");
        File.SetUnixFileMode(file, UnixFileMode.None);

        // The other user writes the log and the save here.
        File.SetUnixFileMode(_data.Root, (UnixFileMode)0b111_111_111);

        var run = GameProcess.RunUnder(AsAnUnprivilegedUserFactAttribute.Launcher, new Dictionary<string, string?> { ["HOME"] = _data.Root }, "--headless", "--frames", "5", "--data-dir", _data.Root);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 5 frames", run.Stdout);
        var log = File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log"));
        Assert.Contains($"{file} may not be read", log);
        Assert.Contains("Started in scene startup", log);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(file));
    }

    [AsAnUnprivilegedUserFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void AReadOnlyDataFolder_LeavesTheGameRunningOnTheConsole_SaysWhyOnce_AndKeepsTheOldFiles()
    {
        File.WriteAllText(Path.Combine(_data.Root, "prefs.json"), "{\"level\":\"2\"}");
        File.WriteAllText(Path.Combine(_data.Root, "tiptoe.log"), "an earlier run\n");
        const UnixFileMode readable = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(Path.Combine(_data.Root, "prefs.json"), readable);
        File.SetUnixFileMode(Path.Combine(_data.Root, "tiptoe.log"), readable);
        File.SetUnixFileMode(_data.Root, readable | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute);

        var run = GameProcess.RunUnder(AsAnUnprivilegedUserFactAttribute.Launcher, new Dictionary<string, string?> { ["HOME"] = _data.Root }, "--headless", "--frames", "5", "--data-dir", _data.Root);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 5 frames", run.Stdout);
        Assert.Single(run.Stderr.Split('\n'), l => l.Contains("The log file", StringComparison.Ordinal) && l.Contains("the game runs without it", StringComparison.Ordinal));
        Assert.Contains("Started in scene startup", run.Stderr);
        Assert.Equal("{\"level\":\"2\"}", File.ReadAllText(Path.Combine(_data.Root, "prefs.json")));
        Assert.Equal("an earlier run\n", File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log")));
    }

    /// <summary>Runs as the user the tests run as, or as "nobody" when that is root; skipped when root cannot drop its rights.</summary>
    private sealed class AsAnUnprivilegedUserFactAttribute : FactAttribute
    {
        private const string Setpriv = "/usr/bin/setpriv";

        public AsAnUnprivilegedUserFactAttribute()
        {
            if (OperatingSystem.IsWindows())
            {
                Skip = "file modes are a Unix matter";
            }
            else if (IsRoot && !File.Exists(Setpriv))
            {
                Skip = "running as root without setpriv to run the game as another user";
            }
        }

        public static IReadOnlyList<string> Launcher =>
            IsRoot ? [Setpriv, "--reuid=65534", "--regid=65534", "--clear-groups", "--"] : Array.Empty<string>();

        private static bool IsRoot => Environment.UserName == "root";
    }
}
