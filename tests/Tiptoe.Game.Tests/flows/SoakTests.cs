using Xunit.Abstractions;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// The soak's short form: a returning player with every level open but the last passed, a few
/// simulated minutes through the menu and every level of the build in one process. The hour-long
/// form, with its memory figures, is the bench's "soak" mode.
/// </summary>
public class SoakTests
{
    private const double Minutes = 5;
    private const int Seed = 17;

    private readonly ITestOutputHelper _output;

    public SoakTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void AFewMinutesOfPlay_ThroughEveryLevelAndScreen_LogNoError_AndLeaveTheSaveAsTheWinsSay()
    {
        var levels = 0;
        using (var probe = new TestWorld())
        {
            levels = probe.Content.ReadBuildList().Count - 2;
        }

        using var w = TestWorld.StartGame(saved: Soak.SaveWithLevelsPassed(levels - 1));
        var report = Soak.Run(w, Minutes, Seed);
        foreach (var line in report.Lines())
        {
            _output.WriteLine(line);
        }

        Assert.True(report.Faults.Count == 0, string.Join("\n", report.Faults));
        Assert.Empty(report.Unvisited);
        Assert.True(report.Wins > 0, "no level was won");
        Assert.True(report.Losses > 0, "the Pro never caught the player");
        Assert.True(report.Revives > 0, "no revive");
        Assert.True(report.Restarts > 0, "no restart");
        Assert.True(report.MenuReturns > 0, "never back to the menu");
        Assert.True(report.PlayButtonStarts + report.LevelListStarts > 0, "no level opened from the menu");
        Assert.True(report.CoinsPaid > 0, "no coins paid");
        Assert.True(report.SimulatedMinutes >= Minutes, $"the soak ended after {report.SimulatedMinutes:0.0} minutes");
    }
}
