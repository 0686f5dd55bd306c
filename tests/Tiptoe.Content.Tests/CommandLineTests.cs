/*
 * Checks the command line at two levels. Most tests call CommandLine.Parse in-process and look at
 * the LaunchOptions or the error it returns, which is quick enough for many rows. The others start
 * the built game through GameProcess to see what a user gets: exit code 0 for help, 2 for a
 * refused command line or start scene, and the message on standard error. The private Parse helper
 * is for command lines that must be accepted; tests of refusals call CommandLine.Parse themselves.
 */
using Tiptoe.Desktop;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>The command line: its parser in-process, and the exit codes of the built game.</summary>
public sealed class CommandLineTests
{
    /// <summary>Every option the game takes; --help must list them all.</summary>
    public static readonly string[] AllOptions =
    {
        "--headless", "--frames", "--seconds", "--frame-seconds", "--scene", "--scene-file", "--validate",
        "--data-dir", "--content", "--windowed", "--fullscreen", "--screenshot", "--frame-stats", "--record", "--replay",
        "--export-clips", "--play-plan", "--no-merge", "--watch", "--no-analytics", "--help",
    };

    [Fact]
    public void NoArguments_OpenTheWindowWithTheDefaults()
    {
        var o = Parse();

        Assert.False(o.Headless || o.Validate || o.Fullscreen || o.NoAnalytics || o.NoMerge || o.Watch);
        Assert.Equal(0, o.Scene);
        Assert.Equal(1f / 60f, o.FrameSeconds);
        Assert.False(o.FixedFrameSeconds);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        // The argument is the fallback for a command line that sets neither frames nor seconds:
        // null comes back as no limit, and the headless default comes back unchanged.
        Assert.Null(o.FrameLimit(null));
        Assert.Equal(LaunchOptions.DefaultHeadlessFrames, o.FrameLimit(LaunchOptions.DefaultHeadlessFrames));
    }

    [Fact]
    public void EveryValue_IsRead()
    {
        // Must be a folder that exists, since --content refuses one that does not.
        var data = Path.GetTempPath();
        var o = Parse(
            "--headless", "--frames", "300", "--frame-seconds", "0.02", "--scene", "3", "--data-dir", data,
            "--content", data, "--record", "in.rec", "--no-analytics");

        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal(0.02f, o.FrameSeconds);
        Assert.True(o.FixedFrameSeconds);
        Assert.Equal(3, o.Scene);
        Assert.Equal(data, o.DataDir);
        Assert.Equal(Path.GetFullPath(data), o.ContentDir);
        Assert.Equal("in.rec", o.Record);
        Assert.True(o.NoAnalytics);

        var w = Parse("--windowed", "800x600", "--screenshot", "shot.png", "--frames", "5", "--frame-stats", "30", "--scene-file", "scenes/sample", "--no-merge");
        Assert.Equal((800, 600), (w.WindowWidth, w.WindowHeight));
        Assert.True(w.NoMerge);
        Assert.Equal(("shot.png", 30, "scenes/sample"), (w.Screenshot, w.FrameStats, w.SceneFile));
        // Parsed apart from the options above, because --replay is refused without --headless.
        Assert.Equal("in.rec", Parse("--headless", "--replay", "in.rec").Replay);
        Assert.True(Parse("--fullscreen").Fullscreen);
        Assert.Equal("clips", Parse("--export-clips", "clips").ExportClips);
        Assert.True(Parse("--validate").Validate);
        var watched = Parse("--watch", "--scene-file", "scenes/flat");
        Assert.True(watched.Watch);
        // The flag must also reach the options handed to the session, not just the parsed ones.
        Assert.True(watched.SessionOptions().Watch);
    }

    /// <summary>
    /// Frames are seconds divided by frame duration, rounded up: 2 / (1/60) is 120, 1 / 0.3 is 3.33
    /// and gives 4, and 0.001 / 0.5 is 0.002 and gives 1. The rows also cover values after "=" and
    /// after a space, and a duration written as a fraction. The fallback of 0 matches no row, so a
    /// limit that was not read shows up.
    /// </summary>
    [Theory]
    [InlineData("--seconds=2 --frame-seconds=1/60", 120)]
    [InlineData("--seconds 1 --frame-seconds 0.3", 4)]
    [InlineData("--seconds 0.001 --frame-seconds 0.5", 1)]
    [InlineData("--frames=9 --frames=11", 11)]
    public void SecondsBecomeWholeFramesRoundedUp_AndTheLastRepeatWins(string args, int frames) =>
        Assert.Equal(frames, Parse(args.Split(' ')).FrameLimit(0));

    /// <summary>
    /// Each row is split at spaces, so no value in it can hold one. The messages are matched as
    /// fragments, which lets a row name just the part that matters to it.
    /// </summary>
    [Theory]
    [InlineData("frames", "unexpected argument \"frames\"")]
    [InlineData("--speed", "unknown option --speed")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames abc", "--frames N: \"abc\" is not a whole number")]
    [InlineData("--frames 0", "--frames N: \"0\" is not a whole number of 1 or more")]
    [InlineData("--frames 1.5", "not a whole number")]
    [InlineData("--scene -1", "--scene N: \"-1\" is not a whole number of 0 or more")]
    [InlineData("--seconds 0", "--seconds S: \"0\" is not a number of seconds above 0")]
    [InlineData("--frame-seconds NaN", "not a number of seconds")]
    [InlineData("--frame-seconds 1/0", "not a number of seconds")]
    [InlineData("--frame-seconds -0.1", "not a number of seconds")]
    [InlineData("--windowed 800", "--windowed WxH: \"800\" is not a size")]
    [InlineData("--windowed 10x10", "is not a size")]
    [InlineData("--content /no/such/folder/anywhere", "--content DIR: no folder \"/no/such/folder/anywhere\"")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--data-dir=", "--data-dir DIR: the value is empty")]
    [InlineData("--headless --validate", "--headless and --validate cannot be combined")]
    [InlineData("--validate --export-clips out", "--validate and --export-clips cannot be combined")]
    [InlineData("--frames 5 --seconds 1", "--frames and --seconds cannot be combined")]
    [InlineData("--scene 0 --scene-file scenes/sample", "--scene and --scene-file cannot be combined")]
    [InlineData("--windowed 800x600 --fullscreen", "--windowed and --fullscreen cannot be combined")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs the window")]
    [InlineData("--headless --capture-draws a.json", "--capture-draws needs the window")]
    [InlineData("--replay in.rec", "--replay plays a recording headless")]
    public void ABadCommandLine_IsRefusedWithAClearMessage(string args, string message)
    {
        var result = CommandLine.Parse(args.Split(' '));

        // A refusal carries an error alone: no half-read options that a caller could start with,
        // and no request for help.
        Assert.Null(result.Options);
        Assert.False(result.ShowHelp);
        Assert.Contains(message, result.Error);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--bogus")]
    [InlineData("--headless", "--validate")]
    public void ABadCommandLine_ExitsTwo_WithTheMessageOnStandardError(params string[] args)
    {
        var run = GameProcess.Run(args);

        Assert.True(run.ExitCode == 2, run.ToString());
        // The expected text comes from parsing the same arguments in-process, so this ties the
        // program's output to the parser's message without repeating its wording.
        Assert.Contains(CommandLine.Parse(args).Error!, run.Stderr);
        Assert.Contains("--help", run.Stderr);
        Assert.Equal(string.Empty, run.Stdout);
    }

    /// <summary>
    /// The first message stops before the number of scenes, so the row survives scenes being added
    /// as long as the build has fewer than 100.
    /// </summary>
    [Theory]
    [InlineData("--scene", "99", "--scene 99: the build has ")]
    [InlineData("--scene-file", "scenes/nowhere", "--scene-file scenes/nowhere: no such scene")]
    public void AStartSceneThatIsNotThere_ExitsTwo(string option, string value, string message)
    {
        using var data = new ContentFixture();
        var run = GameProcess.Run("--headless", option, value, "--data-dir", data.Root);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Stderr);
    }

    [Fact]
    public void Help_ExitsZero_AndListsEveryOption()
    {
        var run = GameProcess.Run("--help");

        Assert.True(run.ExitCode == 0, run.ToString());
        foreach (var option in AllOptions)
        {
            // The two leading spaces ask for an indented entry; a mention within a sentence does
            // not count.
            Assert.Contains("  " + option, run.Stdout);
        }

        // Help is recognised in its short form and after other options too.
        Assert.True(CommandLine.Parse(new[] { "--frames", "2", "-h" }).ShowHelp);
    }

    /// <summary>
    /// Parses a command line that must be valid. An error fails the test with the parser's own
    /// message, so callers get options that are not null.
    /// </summary>
    private static LaunchOptions Parse(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.True(result.Error == null, result.Error);
        return result.Options!;
    }
}
