using System.Diagnostics;
using Raylib_cs;
using Tiptoe.Desktop.Audio;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Diagnostics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Services;

namespace Tiptoe.Desktop.Window;

/// <summary>Runs the game in a native window.</summary>
internal static class WindowHost
{
    /// <summary>Frames a --screenshot run draws before saving, when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>The font every text is drawn in, below the content folder.</summary>
    public const string FontPath = "fonts/DejaVuSans.ttf";

    /// <summary>The longest frame the game is told about; a stall (a window drag, a breakpoint) is not replayed as one huge step.</summary>
    private const float MaxFrameSeconds = 0.25f;

    /// <summary>
    /// Opens the window, runs frames until it closes, and returns the process exit code. With a
    /// <paramref name="plan"/>, the bot plays it through the keys until it ends, then the keyboard has the player.
    /// </summary>
    public static int Run(LaunchOptions options, PlayPlan? plan = null)
    {
        StartupTimeline.Mark("window host");
        var noWindow = DisplayProbe.WhyNoWindow();
        if (noWindow != null)
        {
            return Fail(noWindow);
        }

        // The probe runs before the session starts, so that a missing display is said before any
        // content is read; a display that refuses the window a moment later is caught by RaylibLog.
        StartupTimeline.Mark("display probed");

        // The window may start music a moment late; the first frame does not wait for it.
        SoundClipCache.SamplesLater = true;

        // The physics code is compiled meanwhile, not in the first fixed step of the first level.
        _ = Task.Run(Tiptoe.Engine.Physics.PhysicsWorld.WarmUp);
        HeapTuning.RaiseTrimThreshold();

        // The session (content, services, the first scene) starts while the window and its GL context
        // are made, which takes the display as long again; the first frame waits for the slower of the two.
        var starting = Task.Run(() =>
        {
            // A first scene with errors waits on the error screen for its files to be mended.
            var sessionOptions = options.SessionOptions();
            sessionOptions.WaitForMendedFirstScene = true;
            var started = GameSession.Start(sessionOptions);
            StartupTimeline.Mark("session started");

            // The drawn sprites are rasterised while the window opens, not in the first frame.
            SpritePixels.PrepareLoaded(started.Content);
            return started;
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.WindowWidth, options.WindowHeight, "Tiptoe");
        StartupTimeline.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            using var unused = starting.GetAwaiter().GetResult();
            return Fail("the window could not be opened; the game needs OpenGL 3.3 (update the graphics driver, or install Mesa's libgl1-mesa-dri for software drawing)");
        }

        try
        {
            // A session that cannot start throws its own exception here, as it did on the main thread.
            using var session = starting.GetAwaiter().GetResult();
            var fontFile = Path.Combine(session.Content.Root, FontPath);
            var missingFont = FontLibrary.WhyMissing(fontFile);
            if (missingFont != null)
            {
                return Fail(missingFont);
            }

            if (Rlgl.GetVersion() < GlVersion.OpenGl33)
            {
                return Fail("the graphics driver offers no OpenGL 3.3; the game cannot draw");
            }

            using var fonts = new FontLibrary(fontFile);
            if (!fonts.LoadsFromFile())
            {
                return Fail($"the font {fontFile} could not be read; reinstall the game's content folder");
            }

            StartupTimeline.Mark("font loaded");
            using var renderer = new FrameRenderer(session.Content.Root, fonts, !options.NoMerge);
            if (!renderer.IsValid)
            {
                return Fail("the graphics driver could not compile the game's shader (OpenGL 3.3 is needed)");
            }

            StartupTimeline.Mark("renderer ready");
            using var audio = AudioOutput.TryOpen(session.Loop);
            StartupTimeline.Mark("audio open");
            return new FrameLoop(session, options, renderer, fonts, audio, plan).Run();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Tiptoe: {message}");
        return 1;
    }

    /// <summary>The frames of one window run: input, one game frame, drawing, the keys the window itself answers.</summary>
    private sealed class FrameLoop
    {
        private readonly GameSession _session;
        private readonly FrameRenderer _renderer;
        private readonly FontLibrary _fonts;
        private ErrorScreen? _errorScreen;
        private readonly ReloadNotice _reloadNotice;
        private int _reloadsSeen;
        private int _reloadFailuresSeen;
        private readonly AudioOutput? _audio;
        private readonly LaunchOptions _options;
        private readonly int? _frameLimit;
        private readonly FrameStats? _stats;
        private InputRecorder? _recorder;
        private readonly PlanBot? _bot;
        private readonly Stopwatch _planClock = new();
        private KeySet _heldBefore;
        private double _frameSeconds;

        public FrameLoop(GameSession session, LaunchOptions options, FrameRenderer renderer, FontLibrary fonts, AudioOutput? audio, PlayPlan? plan)
        {
            _bot = plan == null ? null : new PlanBot(plan);
            _session = session;
            _renderer = renderer;
            _fonts = fonts;
            _reloadNotice = new ReloadNotice(fonts, session.Watcher != null);
            _audio = audio;
            _options = options;
            _frameLimit = _options.FrameLimit(_options.Screenshot != null || _options.CaptureDraws != null ? DefaultScreenshotFrames : null);
            if (_options.FrameStats is { } window)
            {
                _stats = new FrameStats(window);
            }
        }

        public int Run()
        {
            if (_options.Fullscreen)
            {
                Raylib.ToggleBorderlessWindowed();
            }

            // Measured frames run unthrottled, so that the numbers are the cost of a frame rather than
            // the display's pace.
            _frameSeconds = _stats != null ? 0.0 : 1.0 / TargetRate();
            Raylib.SetExitKey(KeyboardKey.Null);
            _recorder = RunRecording.Open(_options, _session);

            try
            {
                var code = Loop();
                return _bot == null ? code : Math.Max(code, ReportPlan());
            }
            finally
            {
                _recorder?.Dispose();
                _bot?.Dispose();
            }
        }

        private int Loop()
        {
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed.TotalSeconds;
            var frames = 0;
            var statsBytes = GC.GetAllocatedBytesForCurrentThread();
            LitShader.TakeDrawCount();
            while (true)
            {
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var input = InputBridge.Read(Screen.Height);
                var keys = new WindowKeys(input, _heldBefore);
                _heldBefore = input.Keys;
                if (Raylib.WindowShouldClose() || keys.Quit || Application.QuitRequested || ShutdownSignals.Received)
                {
                    _session.Quit();
                    return ExitCode;
                }

                var now = clock.Elapsed.TotalSeconds;
                var frameSeconds = _options.FixedFrameSeconds ? _options.FrameSeconds : (float)Math.Min(now - last, MaxFrameSeconds);
                last = now;
                if (_bot is { Result: null } && _session.LoadErrors.Count == 0)
                {
                    // The bot holds the player's keys; the window's own keys (F3, F11, F12) stay the person's.
                    _planClock.Start();
                    var played = _bot.NextFrame(frameSeconds);
                    input.Keys = played.Keys;
                    input.Pressed = played.Pressed;
                    if (_bot.Result != null)
                    {
                        ReportPlan();
                    }
                }

                HandleWindowKeys(keys);
                if (!_options.FixedFrameSeconds)
                {
                    // A run at a fixed frame duration shows the same frame N every time, so a window
                    // opened over it on the same display does not pause it.
                    Application.SetFocused(Raylib.IsWindowFocused());
                }

                Input.SetFrame(input);
                _recorder?.Record(input, frameSeconds);
                if (keys.Went(Key.F5))
                {
                    // A developer's key, not a binding: it reloads the scene and its content from disk.
                    _session.RequestReload();
                }

                if (_errorScreen != null && _session.ReloadIfAsked())
                {
                    // Stopped at a scene that could not be loaded: F5 or a watched save tries it again.
                    if (_session.LoadErrors.Count == 0)
                    {
                        _errorScreen = null;
                        FollowReloads(now, loaded: true);
                    }
                    else
                    {
                        ShowErrorScreen();
                    }
                }

                if (_errorScreen == null)
                {
                    if (_session.LoadErrors.Count == 0)
                    {
                        _session.Tick(frameSeconds);
                        if (frames == 0)
                        {
                            StartupTimeline.Mark("first tick");
                        }

                        FollowReloads(now);
                        _audio?.Update();
                    }

                    if (_session.LoadErrors.Count > 0)
                    {
                        // The game cannot go on to a scene that failed to load; it stops and says why.
                        ShowErrorScreen();
                    }
                }

                frames++;
                var isLastFrame = _frameLimit is { } limit && frames >= limit;
                Raylib.BeginDrawing();
                if (_errorScreen != null)
                {
                    _errorScreen.Draw(Screen.Width, Screen.Height);
                }
                else
                {
                    DrawCapture.Active = isLastFrame && _options.CaptureDraws != null ? new DrawCapture() : null;
                    _renderer.Draw();
                    if (DrawCapture.Active is { } capture)
                    {
                        DrawCapture.Active = null;
                        capture.Write(_options.CaptureDraws!, Path.Combine(_session.Content.Root, FontPath));
                    }

                    _reloadNotice.Draw(Screen.Width, Screen.Height, now);
                }

                if (keys.Went(Key.F12))
                {
                    SavePlayerScreenshot();
                }

                if (isLastFrame && _options.Screenshot != null && !SaveRequestedScreenshot(_options.Screenshot))
                {
                    _session.Quit();
                    return 1;
                }

                EndFrame(clock, now);
                if (frames == 1)
                {
                    StartupTimeline.Mark("first frame shown");
                }

                if (frames == 1 && _stats != null)
                {
                    // The start-up figure: what a player waits before the window shows the game.
                    Console.Out.WriteLine(FormattableString.Invariant($"first frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started"));
                }

                if (_stats != null && _stats.Add((clock.Elapsed.TotalSeconds - now) * 1000.0))
                {
                    var allocated = GC.GetAllocatedBytesForCurrentThread();
                    Console.Out.WriteLine(_stats.Report(Screen.Width, Screen.Height, allocated - statsBytes, LitShader.TakeDrawCount()));
                    statsBytes = GC.GetAllocatedBytesForCurrentThread();
                }

                if (isLastFrame)
                {
                    _session.Quit();
                    return ExitCode;
                }
            }
        }

        /// <summary>
        /// Shows the frame, keeps the display's pace and reads the next input: what EndDrawing does,
        /// except that raylib's own F12 screenshot, which would write into the working folder, is left out.
        /// </summary>
        private void EndFrame(Stopwatch clock, double frameStart)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            var remaining = _frameSeconds - (clock.Elapsed.TotalSeconds - frameStart);
            if (remaining > 0.0)
            {
                Raylib.WaitTime(remaining);
            }

            Raylib.PollInputEvents();
        }

        /// <summary>The errors that stop the game, on the console and in place of the game; the reload notice has nothing to add to them.</summary>
        private void ShowErrorScreen()
        {
            Program.ReportLoadErrors(_session.LoadErrors, Console.Error);
            _errorScreen = new ErrorScreen(_fonts, _session.StoppedAt, _session.LoadErrors.ToArray(), _session.Watcher != null);
            _reloadFailuresSeen = _session.ReloadFailures;
        }

        /// <summary>After a reload the textures and font made of changed files are made again; the notice says how it went.</summary>
        /// <param name="loaded">Whether the game had stopped at the scene now shown, which was never shown before.</param>
        private void FollowReloads(double now, bool loaded = false)
        {
            if (_session.Reloads != _reloadsSeen)
            {
                _reloadsSeen = _session.Reloads;
                _renderer.ContentReloaded(_session.Content, _session.ReloadedAssets);
                _fonts.ReloadIfChanged();
                _reloadNotice.Reloaded(_session.ActiveScene?.Path ?? "the scene", _session.ReloadedAssets, loaded, now);
            }

            if (_session.ReloadFailures != _reloadFailuresSeen)
            {
                _reloadFailuresSeen = _session.ReloadFailures;
                _reloadNotice.Failed(_session.ReloadErrors);
            }
        }

        /// <summary>Prints how the plan went, once; 0 when its expected outcome came.</summary>
        private int ReportPlan()
        {
            var reported = _bot!.Result != null && _planClock.IsRunning == false;
            var result = _bot.Stop();
            if (!reported)
            {
                _planClock.Stop();
                Console.Out.WriteLine("play-plan: " + result.Summary(_planClock.Elapsed));
            }

            return result.Passed ? 0 : 1;
        }

        /// <summary>A run that ended on the error screen failed.</summary>
        private int ExitCode => _errorScreen == null ? 0 : 1;

        private static void HandleWindowKeys(WindowKeys keys)
        {
            if (keys.Went(Key.F11))
            {
                // ToggleFullscreen leaves a stale screen size under X; the borderless window does not.
                Raylib.ToggleBorderlessWindowed();
            }

            if (keys.Went(Key.F3))
            {
                DebugDraw.Enabled = !DebugDraw.Enabled;
            }
        }

        private void SavePlayerScreenshot()
        {
            var path = ScreenCapture.NextPlayerScreenshot(_session.DataFolder);
            if (ScreenCapture.Save(path))
            {
                Log.Info($"Screenshot saved to {path}");
            }
            else
            {
                Log.Warning($"Screenshot could not be saved to {path}");
            }
        }

        private static bool SaveRequestedScreenshot(string path)
        {
            if (ScreenCapture.Save(path))
            {
                return true;
            }

            Console.Error.WriteLine($"Tiptoe: the screenshot could not be written to {path}");
            return false;
        }

        private static int TargetRate()
        {
            var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            return rate is > 0 and <= 1000 ? rate : 60;
        }
    }
}
