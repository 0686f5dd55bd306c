/*
 * Starts the built game with --headless through GameProcess and judges it from outside: by exit
 * code, the summary on standard output, messages on standard error, and the files left in the data
 * folder. The runs expect 0 for a finished run, 1 for broken content and 2 for a start scene or
 * recording that is refused. xUnit makes a new instance per test, so each test has its own data
 * folder, while several runs within one test share it and their order matters. Replay tests get
 * their input from WriteRecording or from an earlier recording run.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>The built game run headless on the real content.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly ContentFixture _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void Headless_Runs120Frames_PrintsTheSummary_AndTheSceneRan()
    {
        // No frame count is given, so the headless default applies: 120 frames of 1/60 s make the
        // 2 s in the summary.
        var run = GameProcess.Run("--headless", "--data-dir", _data.Root, "--scene-file", "scenes/sample");

        Assert.True(run.ExitCode == 0, run.ToString());
        // Standard output holds the summary and nothing else; log lines go to standard error and
        // the log file.
        var summary = Assert.Single(run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("headless: 120 frames, 2 s simulated, scene sample (build index -1), 0 errors logged", summary.TrimEnd());

        // The counters of the sample scene log once a second of game time; the inactive one never runs.
        var log = File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log"));
        // Fixed steps follow game time, not frames: 50 a second here, against 60 frames.
        Assert.Contains("root counter: 60 frames, 50 fixed steps after 1 s", log);
        Assert.Contains("root counter: 120 frames, 100 fixed steps after 2 s", log);
        Assert.Contains("slow counter: 120 frames", log);
        Assert.DoesNotContain("sleeping counter", log);
        Assert.Contains("root counter: 120 frames", run.Stderr);
    }

    [Fact]
    public void Headless_FromTheStartUpScene_GoesToLevelOneOnAFirstGame_AndToTheMenuWithASave()
    {
        // The change fades for a second of real time, so the first scene is there after 1.5 s, not before 1 s.
        var early = GameProcess.Run("--headless", "--frames", "50", "--data-dir", _data.Root);
        // 50 frames are 0.83 s, so this run ends before the change of scene and the next one still
        // counts as a first game.
        Assert.Contains("scene startup (build index 0)", early.Stdout);
        var first = GameProcess.Run("--headless", "--frames", "90", "--data-dir", _data.Root);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("scene tutorial1 (build index 2), 0 errors logged", first.Stdout);

        var prefs = Preferences.InFolder(_data.Root);
        prefs.SetString("key", "{\"level\":\"1\",\"id\":\"1\"}");
        // Must be on disk before the next process starts, since the runs share nothing but the
        // data folder.
        prefs.Save();
        var second = GameProcess.Run("--headless", "--frames", "90", "--data-dir", _data.Root);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("scene menu (build index 1), 0 errors logged", second.Stdout);

        // Level 1 reports its start; start-up and the menu report nothing.
        var events = File.Exists(Path.Combine(_data.Root, "analytics.jsonl")) ? File.ReadAllLines(Path.Combine(_data.Root, "analytics.jsonl")) : Array.Empty<string>();
        // Read after all three runs. A missing file counts as no events, so it fails as a plain
        // mismatch instead of an exception.
        Assert.Equal(new[] { "start_level_01" }, events.Select(e => System.Text.Json.JsonDocument.Parse(e).RootElement.GetProperty("event").GetString()));
    }

    /// <summary>
    /// Simulated time is frames times frame duration, shown with up to three decimals: 7 / 60 is
    /// 0.1167 and prints as 0.117, and 3 x 0.5 prints as 1.5. Where seconds are asked for, the
    /// frame count is derived: 2 / 0.05 is 40.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "7" }, "7 frames, 0.117 s simulated")]
    [InlineData(new[] { "--seconds", "2", "--frame-seconds", "0.05" }, "40 frames, 2 s simulated")]
    [InlineData(new[] { "--seconds=1", "--frame-seconds=1/30" }, "30 frames, 1 s simulated")]
    [InlineData(new[] { "--frames", "3", "--frame-seconds", "0.5" }, "3 frames, 1.5 s simulated")]
    public void Headless_RunsTheAskedFramesAtTheFixedDuration(string[] args, string expected)
    {
        var run = GameProcess.Run(["--headless", "--data-dir", _data.Root, .. args]);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(expected, run.Stdout);
    }

    /// <summary>
    /// A scene can be named with or without its file extension; both forms end in the same scene
    /// name. Build index -1 marks a scene started from a file, not from the build list.
    /// </summary>
    [Theory]
    [InlineData("scenes/sample")]
    [InlineData("scenes/sample.scene.json")]
    public void Headless_FromASceneFile_RunsItOutsideTheBuild(string path)
    {
        var run = GameProcess.Run("--headless", "--frames", "60", "--data-dir", _data.Root, "--scene-file", path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene sample (build index -1)", run.Stdout);
        Assert.Contains("root counter: 60 frames", File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log")));
    }

    [Fact]
    public void Headless_FromASceneFileGivenAsAFilePath_InsideTheContentFolder()
    {
        // An absolute path, which the game has to match to a scene inside the folder given by
        // --content.
        var file = Path.Combine(GameProcess.RepositoryContent, "scenes", "sample.scene.json");

        var run = GameProcess.Run("--headless", "--frames", "1", "--data-dir", _data.Root, "--content", GameProcess.RepositoryContent, "--scene-file", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene sample (build index -1)", run.Stdout);
    }

    [Fact]
    public void Headless_FromASceneFileOfTheRepositorysContent_WhileRunningOnTheCopyBesideTheProgram()
    {
        // Built from RepositoryRoot because RepositoryContent searches upwards from the tests'
        // folder and may stop at a copy there. No --content is passed, so the file need not lie in
        // the content folder the game runs on.
        var file = Path.Combine(GameProcess.RepositoryRoot, "content", "scenes", "sample.scene.json");

        var run = GameProcess.Run("--headless", "--frames", "1", "--data-dir", _data.Root, "--scene-file", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene sample (build index -1)", run.Stdout);
    }

    [Theory]
    [InlineData("content/scenes/demo.scene.json")]
    [InlineData("scenes/demo")]
    public void Headless_FromTheRepositorysRoot_TakesTheSceneFileAsANewcomerTypesIt(string path)
    {
        // RunIn matters for the first path, which is relative to the current folder; Run would
        // start the game in the tests' output folder. The second path is relative to the content
        // folder.
        var run = GameProcess.RunIn(GameProcess.RepositoryRoot, "--headless", "--frames", "1", "--data-dir", _data.Root, "--scene-file", path);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("scene demo (build index -1)", run.Stdout);
    }

    [Fact]
    public void Headless_KeepsAnUnreadablePreferencesFileAside_AndStillRuns()
    {
        File.WriteAllText(Path.Combine(_data.Root, Preferences.FileName), "{ broken");

        var run = GameProcess.Run("--headless", "--frames", "1", "--data-dir", _data.Root);

        Assert.True(run.ExitCode == 0, run.ToString());
        // The logged error shows in the summary but leaves the exit code at 0.
        Assert.Contains("1 error logged", run.Stdout);
        // The unreadable file is kept under a new name with its text unchanged, so the player's
        // data is not lost.
        var aside = Assert.Single(Directory.GetFiles(_data.Root, Preferences.FileName + ".corrupt-*"));
        Assert.Equal("{ broken", File.ReadAllText(aside));
        Assert.Contains("could not be read", File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log")));
    }

    [Fact]
    public void Headless_TakesTheDataFolderFromTheEnvironmentVariable_WhenNoOptionNamesOne()
    {
        // GameProcess clears the inherited data folder variable first and applies the variables
        // passed here afterwards, so this value reaches the game. The log file in that folder then
        // shows it was used.
        var run = GameProcess.RunWithEnvironment(new Dictionary<string, string> { [DataFolder.EnvironmentVariable] = _data.Root }, "--headless", "--frames", "1");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(Path.Combine(_data.Root, "tiptoe.log")));
    }

    [Fact]
    public void Headless_WithASceneThatHasErrors_ExitsOne_AndListsThem()
    {
        // The broken scene is the only one in the build, so the run starts in it and fails before
        // any summary is printed.
        using var content = new ContentFixture()
            .Write("build.json", "{ \"scenes\": [\"scenes/bad\"] }")
            .Write("scenes/bad.scene.json", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"NoSuchBehaviour\" } ] } ] }");

        var run = GameProcess.Run("--headless", "--data-dir", _data.Root, "--content", content.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("scenes/bad.scene.json", run.Stderr);
        Assert.Contains("NoSuchBehaviour", run.Stderr);
        Assert.Equal(string.Empty, run.Stdout);
    }

    [Fact]
    public void Headless_GoingOnToALevelWithAContentError_StopsAndExitsOne_NamingTheFileAndTheError()
    {
        // The copy lies in the data folder, so breaking a level leaves the repository's content
        // alone and the copy goes away with the fixture.
        var content = Path.Combine(_data.Root, "content");
        GameProcess.CopyFolder(GameProcess.RepositoryContent, content);
        var level = Path.Combine(content, "scenes", "tutorial1.scene.json");
        // Replace does nothing if the level's text or spacing no longer matches. The level then
        // stays valid and the test fails at the exit code.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"type\": \"GoalSender\"", "\"type\": \"NoSuchSender\""));

        // 600 frames are 10 s, far beyond the 1.5 s in which a first game reaches this level, so
        // the run is certain to try loading it.
        var run = GameProcess.Run("--headless", "--frames", "600", "--data-dir", _data.Root, "--content", content);

        Assert.True(run.ExitCode == 1, run.ToString());
        // The summary is still printed, with the scene the run was in when loading failed and
        // fewer frames than asked for.
        Assert.Contains("scene startup (build index 0)", run.Stdout);
        Assert.DoesNotContain("600 frames", run.Stdout);
        Assert.Contains("scenes/tutorial1.scene.json /Goals", run.Stderr);
        Assert.Contains("NoSuchSender", run.Stderr);
    }

    [Fact]
    public void Headless_Replay_PlaysEveryRecordedFrameAtItsDuration_AndTheSceneHearsTheKeys()
    {
        // 60 frames of 1/30 s last 2 s, and W goes down at frame 30, exactly when the second one
        // begins.
        var recording = WriteRecording(frames: 60, frameSeconds: 1f / 30f, wFromFrame: 30);

        var run = GameProcess.Run("--headless", "--data-dir", _data.Root, "--scene-file", "scenes/sample", "--replay", recording);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 60 frames, 2 s simulated, scene sample (build index -1), 0 errors logged, replayed 60 of 60 recorded frames", run.Stdout);
        var log = File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log"));
        // EndsWith is the point: the line for the first second must stop there, with no keys
        // listed, while the line for the next second must name W.
        Assert.Contains(log.Split('\n'), l => l.TrimEnd().EndsWith("root counter: 30 frames, 50 fixed steps after 1 s", StringComparison.Ordinal));
        Assert.Contains("root counter: 60 frames, 100 fixed steps after 2 s, keys W", log);
    }

    [Fact]
    public void Headless_Replay_StopsAtTheFrameLimit()
    {
        // Ten of the 60 frames at 0.05 s each give the 0.5 s below; the recording's duration is
        // used, not the default 1/60 s.
        var recording = WriteRecording(frames: 60, frameSeconds: 0.05f, wFromFrame: 0);

        var run = GameProcess.Run("--headless", "--frames", "10", "--data-dir", _data.Root, "--replay", recording);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("10 frames, 0.5 s simulated", run.Stdout);
        Assert.Contains("replayed 10 of 60 recorded frames", run.Stdout);
    }

    [Fact]
    public void Headless_Record_WritesTheRunWithItsScene_IntoAFolderItMakes_AndTheRecordingReplays()
    {
        var recording = Path.Combine(_data.Root, "new", "folder", "run.rec");

        var record = GameProcess.Run("--headless", "--frames", "30", "--data-dir", _data.Root, "--scene-file", "scenes/sample.scene.json", "--record", recording);
        var replay = GameProcess.Run("--headless", "--data-dir", _data.Root, "--scene-file", "scenes/sample", "--replay", recording);

        Assert.True(record.ExitCode == 0, record.ToString());
        var header = new InputReplayer(recording).Header;
        // The run was given the name with its extension, but the header stores it without. This
        // lets the replay, started with the short name, count as the same scene.
        Assert.Equal("scenes/sample", header.Scene);
        Assert.Equal(new[] { "--scene-file", "scenes/sample" }, header.Options);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        Assert.Contains("headless: 30 frames, 0.5 s simulated, scene sample (build index -1), 0 errors logged, replayed 30 of 30 recorded frames", replay.Stdout);
    }

    /// <summary>
    /// GameProcess appends the game's command after the launcher, and the script runs it as "$@";
    /// the word "launcher" only fills $0. The pipe is made before the game starts, and its reader
    /// works in the background so that both run at once. This needs bash and mkfifo.
    /// </summary>
    [Fact]
    public void Headless_Record_WhoseWritesFailMidRun_StopsRecordingLogsIt_AndTheRunGoesOnToItsQuitSave()
    {
        // The recording goes into a pipe whose reader takes a few frames and leaves: every write after
        // that fails. Once the reader has gone the save is removed, so a save at the end is the quit save.
        var launcher = new[]
        {
            "bash", "-c",
            "mkfifo \"$TT_DATA/run.rec\"; ( head -c 4000 \"$TT_DATA/run.rec\" > /dev/null; rm -f \"$TT_DATA/prefs.json\"; touch \"$TT_DATA/reader-gone\" ) & \"$@\"",
            "launcher",
        };
        // The script takes the folder from the environment, so the path is not pasted into shell
        // text.
        var env = new Dictionary<string, string?> { ["TT_DATA"] = _data.Root };

        // The run must write well over the 4000 bytes that the reader takes, and go on long enough
        // afterwards to meet the failed write.
        var run = GameProcess.RunUnder(launcher, env, "--headless", "--frames", "8000", "--data-dir", _data.Root, "--record", Path.Combine(_data.Root, "run.rec"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("headless: 8000 frames", run.Stdout);
        // The reader creates this mark after deleting the save, so it shows that the save read
        // below was written later.
        Assert.True(File.Exists(Path.Combine(_data.Root, "reader-gone")));
        var log = File.ReadAllText(Path.Combine(_data.Root, "tiptoe.log"));
        // Exactly one such line: the failure is reported once, not again for each remaining frame.
        Assert.Single(log.Split('\n'), l => l.Contains("[error] The recording stopped after", StringComparison.Ordinal) && l.Contains("the game goes on without it", StringComparison.Ordinal));
        // Parsing throws if the save is missing or cut short, so this also checks that it was
        // written whole.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Root, "prefs.json")));
        Assert.Equal(System.Text.Json.JsonValueKind.Object, prefs.RootElement.ValueKind);
    }

    /// <summary>
    /// The empty row passes no scene option, so that replay begins in the start-up scene.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene-file", "scenes/demo" }, "this run starts in scenes/demo")]
    [InlineData(new string[0], "this run starts in scenes/startup")]
    public void Headless_Replay_RecordedInAnotherScene_IsRefused_SayingHowToReplayIt(string[] scene, string started)
    {
        var recording = Path.Combine(_data.Root, "sample.rec");
        var record = GameProcess.Run("--headless", "--frames", "5", "--data-dir", _data.Root, "--scene-file", "scenes/sample", "--record", recording);
        Assert.True(record.ExitCode == 0, record.ToString());

        var run = GameProcess.Run(["--headless", "--data-dir", _data.Root, "--replay", recording, .. scene]);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"--replay {recording}: it was recorded in scene scenes/sample, but {started}; replay it with --scene-file scenes/sample", run.Stderr);
        // No summary at all: the replay is refused instead of being played in the wrong scene.
        Assert.Equal(string.Empty, run.Stdout);
    }

    /// <summary>
    /// Lines are counted from 1. The first text fails at the header; the second has a valid header
    /// and fails at its first frame, whose duration is a string and not a number.
    /// </summary>
    [Theory]
    [InlineData("not a recording\n", "line 1 is not an input recording header")]
    [InlineData(InputRecording.Header + "\n{\"dt\": \"soon\"}\n", "line 2")]
    public void Headless_Replay_OfABadFile_ExitsTwo_NamingTheLine(string text, string message)
    {
        var path = Path.Combine(_data.Root, "bad.rec");
        File.WriteAllText(path, text);

        var run = GameProcess.Run("--headless", "--data-dir", _data.Root, "--replay", path);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"--replay {path}: ", run.Stderr);
        Assert.Contains(message, run.Stderr);
    }

    [Fact]
    public void Headless_Replay_OfAMissingFile_ExitsTwo()
    {
        var run = GameProcess.Run("--headless", "--data-dir", _data.Root, "--replay", Path.Combine(_data.Root, "none.rec"));

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("the file cannot be read", run.Stderr);
    }

    /// <summary>
    /// Writes a recording in which W is up before wFromFrame and held from that frame to the end:
    /// with 60 frames and 30, frames 0 to 29 have no key and 30 to 59 have W. A start of 0 holds it
    /// throughout.
    /// </summary>
    private string WriteRecording(int frames, float frameSeconds, int wFromFrame)
    {
        var path = Path.Combine(_data.Root, "input.rec");
        // Disposed when the method returns, so the file is closed before the caller starts the
        // game that reads it.
        using var recorder = new InputRecorder(path);
        var state = default(InputState);
        for (var i = 0; i < frames; i++)
        {
            state.Keys.Set(Key.W, i >= wFromFrame);
            recorder.Record(state, frameSeconds);
        }

        return path;
    }
}
