/*
 * Plays plans in the built game without a window and checks what a script calling it would rely
 * on. The exit code is 0 when the outcome is the one the plan expects, 1 when it is not and 2 when
 * the plan cannot be read; outcomes are looked for on standard output, unreadable plans on
 * standard error. These runs go through GameProcess with a ContentFixture's root as the data
 * folder, while the clash of options is checked in this process through CommandLine.Parse.
 */
using Tiptoe.Desktop;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>--play-plan as the game's process runs it: the printed line and the exit code say whether the plan's outcome came.</summary>
public class PlayPlanCommandTests
{
    /// <summary>
    /// A plan may be named without its extension or by its path from the repository, and both are
    /// printed as a path within the content folder. The first case is lost and still exits 0, since
    /// losing is what that plan expects.
    /// </summary>
    [Theory]
    [InlineData("plans/tutorial1-seen", "play-plan: plans/tutorial1-seen.plan.json: lost in ")]
    [InlineData("content/plans/tutorial1.plan.json", "plans/tutorial1.plan.json: won in ")]
    public void APlanThatEndsAsItExpects_PrintsTheOutcome_AndExitsZero(string plan, string line)
    {
        using var data = new ContentFixture();
        var run = GameProcess.RunIn(GameProcess.RepositoryRoot, "--headless", "--play-plan", plan, "--data-dir", data.Root);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(line, run.Stdout);
        Assert.Contains("expected", run.Stdout);
        Assert.Contains("s wall", run.Stdout);
    }

    [Fact]
    public void APlanThatExpectsAWin_ButIsSeen_PrintsTheStep_AndExitsOne()
    {
        using var data = new ContentFixture();
        var file = Path.Combine(data.Root, "reckless.plan.json");
        // Steps are counted from 1 in the report, so walking to /Pro, the second entry, is "step
        // 2".
        File.WriteAllText(file, """{ "scene": "scenes/house1", "expect": "win", "steps": [ { "go": [3.7, -2.5] }, { "go": "/Pro" } ] }""");

        var run = GameProcess.Run("--headless", "--play-plan", file, "--data-dir", data.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("lost in ", run.Stdout);
        Assert.Contains("expected win: FAILED; step 2 (go /Pro): the Pro saw the player", run.Stdout);
    }

    [Theory]
    [InlineData("plans/nowhere", "--play-plan plans/nowhere: no such plan; the plans are ", "plans/house1")]
    [InlineData("README.md", "Tiptoe: README.md: bad JSON at line 1", null)]
    public void APlanThatCannotBeRead_ExitsTwo_Saying(string plan, string message, string? also)
    {
        using var data = new ContentFixture();
        var run = GameProcess.RunIn(GameProcess.RepositoryRoot, "--headless", "--play-plan", plan, "--data-dir", data.Root);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Stderr);
        // Null in the README.md case, where the parse error names no other plans.
        if (also != null)
        {
            Assert.Contains(also, run.Stderr);
        }
    }

    [Theory]
    [InlineData("--scene", "4")]
    [InlineData("--scene-file", "scenes/house1")]
    [InlineData("--replay", "a.rec")]
    public void APlanWithAnotherStartScene_IsRefused(string option, string value)
    {
        var parsed = CommandLine.Parse(new[] { "--headless", "--play-plan", "plans/house1", option, value });

        Assert.Equal("--play-plan plays in the plan's own scene; leave out --scene, --scene-file and --replay", parsed.Error);
    }
}
