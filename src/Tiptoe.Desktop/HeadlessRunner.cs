using System.Globalization;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Services;

namespace Tiptoe.Desktop;

/// <summary>Runs the game without a window (--headless) and checks the content (--validate).</summary>
internal static class HeadlessRunner
{
    private static readonly TimeSpan WaitBudget = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Runs --frames or --seconds (default 120 frames) of the first scene at the fixed frame duration,
    /// prints one summary line and returns the exit code. With --replay the recording gives each
    /// frame's input and duration, and the run lasts as long as the recording (or the frame limit).
    /// </summary>
    public static int Run(LaunchOptions options, TextWriter output)
    {
        var replay = RunRecording.OpenReplay(options);
        var limit = options.FrameLimit(replay == null ? LaunchOptions.DefaultHeadlessFrames : null);
        var errors = 0;

        // A worker thread may log too (the analytics check), hence the interlocked count.
        using var counter = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                Interlocked.Increment(ref errors);
            }
        });
        using var session = GameSession.Start(options.SessionOptions());
        if (replay != null)
        {
            RunRecording.CheckScene(replay, options.Replay!, session);
        }

        using var recorder = RunRecording.Open(options, session);
        var waited = new System.Diagnostics.Stopwatch();
        var ticked = 0;
        while (limit == null || ticked < limit)
        {
            // Work handed to other threads (the analytics check) lands in the same frame on every run;
            // a task that hangs gets two seconds of waiting in all, then the run goes on without it.
            if (waited.Elapsed < WaitBudget)
            {
                waited.Start();
                session.Loop.Dispatch.WaitForInFlight(WaitBudget - waited.Elapsed);
                waited.Stop();
            }

            var frameSeconds = options.FrameSeconds;
            if (replay != null && !replay.TryNext(out frameSeconds))
            {
                break;
            }

            recorder?.Record(Input.State, frameSeconds);
            session.Tick(frameSeconds);
            ticked++;
            if (Application.QuitRequested || ShutdownSignals.Received)
            {
                break;
            }

            if (session.LoadErrors.Count > 0)
            {
                // The scene it was going on to cannot come, so the run would only wait for it.
                break;
            }
        }

        session.Quit();
        var scene = session.Loop.Scenes.Active;
        var replayed = replay == null ? string.Empty : $", replayed {ticked} of {replay.Frames.Count} recorded frames";
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"headless: {ticked} frames, {Time.UnscaledElapsed:0.###} s simulated, scene {scene?.Name ?? "(none)"} (build index {scene?.BuildIndex ?? -1}), {errors} error{(errors == 1 ? string.Empty : "s")} logged{replayed}"));
        if (session.LoadErrors.Count == 0)
        {
            return 0;
        }

        Program.ReportLoadErrors(session.LoadErrors, Console.Error);
        return 1;
    }

    /// <summary>The errors of the language files in i18n/, which the game logs and skips at start.</summary>
    private static List<ContentError> LanguageErrors(string root)
    {
        var errors = new List<ContentError>();
        List<Language> languages;
        using (Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                lock (errors)
                {
                    errors.Add(new ContentError("i18n", string.Empty, string.Empty, e.Message));
                }
            }
        }))
        {
            languages = Localization.ReadFolder(Path.Combine(root, "i18n"));
        }

        if (languages.Count == 0)
        {
            errors.Add(new ContentError("i18n", string.Empty, string.Empty, "no language file could be read; the game would show the phrases' names"));
        }

        return errors;
    }

    /// <summary>Loads every scene of the build and every asset, prints every error and returns 1 when there is any.</summary>
    public static int Validate(LaunchOptions options, TextWriter output)
    {
        var content = GameSession.OpenContent(options.ContentDir);
        var errors = new List<ContentError>(content.ValidateAll());
        errors.AddRange(GameSettings.Check(Path.Combine(content.Root, GameSession.SettingsFileName))
            .Select(e => new ContentError(GameSession.SettingsFileName, string.Empty, string.Empty, e)));
        errors.AddRange(LanguageErrors(content.Root));
        var scenes = 0;
        try
        {
            // Every scene file is loaded above; building the build's entries as well finds entries
            // that name no file.
            var build = content.ReadBuildList();
            scenes = build.Count;

            // The game starts in build index 0 and start-up goes on to the next scene: fewer is a game that cannot start or waits for ever.
            if (build.Count < 2)
            {
                errors.Add(new ContentError("build.json", string.Empty, "scenes", build.Count == 0
                    ? "the build lists no scenes; it needs the start-up scene and the scenes it goes on to"
                    : "the build holds only its start-up scene, which goes on to build index 1"));
            }
            for (var i = 0; i < build.Count; i++)
            {
                try
                {
                    build[i].Build(i);
                }
                catch (ContentLoadException e)
                {
                    errors.AddRange(e.Errors.Where(x => !errors.Contains(x)));
                }
            }
        }
        catch (ContentLoadException)
        {
            // build.json's own errors are already in the list from ValidateAll.
        }

        foreach (var e in errors)
        {
            output.WriteLine(e.ToString());
        }

        output.WriteLine(errors.Count == 0
            ? $"validate: content in {content.Root} is valid ({scenes} scene{(scenes == 1 ? string.Empty : "s")} in the build, {content.LoadedAssets.Count()} assets)"
            : $"validate: {errors.Count} error{(errors.Count == 1 ? string.Empty : "s")} in {content.Root}");
        return errors.Count == 0 ? 0 : 1;
    }
}
