using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>A signal to end the game is closing the window: the quit save, the log flushed, exit 0.</summary>
public sealed class SignalTests : IDisposable
{
    private readonly ContentFixture _data = new();

    public void Dispose() => _data.Dispose();

    [Theory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void ASignalDuringARun_SavesFlushesAndExitsZero(string signal)
    {
        // The game runs until the signal; it is sent once the log shows the game has started. The save
        // is removed just before, so a save at the end is the one the signal made.
        var launcher = new[]
        {
            "bash", "-c",
            "\"$@\" & pid=$!; for i in $(seq 600); do grep -q 'Started in scene' \"$TT_DATA/tiptoe.log\" 2>/dev/null && break; sleep 0.1; done; "
            + $"sleep 0.5; rm -f \"$TT_DATA/prefs.json\"; kill -{signal} $pid; wait $pid",
            "launcher",
        };
        var env = new Dictionary<string, string?> { ["TT_DATA"] = _data.Root };

        var run = GameProcess.RunUnder(launcher, env, "--headless", "--seconds", "1000000", "--data-dir", _data.Root);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: ", run.Stdout);
        var log = File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log"));
        Assert.Contains($"SIG{signal} received", log);
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Root, "prefs.json")));
        Assert.Equal(System.Text.Json.JsonValueKind.Object, prefs.RootElement.ValueKind);
    }
}
