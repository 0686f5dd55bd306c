using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>
/// A data file the player may not read is logged and skipped. The superuser may read any file, so when
/// the tests run as root the game runs as "nobody" (through setpriv).
/// </summary>
public sealed class UnreadableDataTests : IDisposable
{
    private readonly ContentFixture _data = new();

    public void Dispose() => _data.Dispose();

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
