using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.UI;

namespace Tiptoe.Testing;

/// <summary>
/// One test's game: process-wide state reset, a fresh loop with an active scene, preferences in a
/// temporary data folder (removed on dispose), analytics in memory, a quick ad network and the log
/// lines collected. Objects come from scene JSON through the real content loader (<see cref="Build"/>).
/// </summary>
public sealed class TestWorld : IDisposable
{
    /// <summary>The frame length the helpers use unless told otherwise.</summary>
    public const float FrameSeconds = 1f / 60f;

    private readonly IDisposable _sink;
    private readonly Scene _firstScene;
    // Typed loosely: a field of a game type would load the game's assembly with this type, in the engine's tests too.
    private readonly IDisposable? _session;
    private ContentDatabase? _content;
    private bool _disposed;

    /// <param name="buildScenes">0: one scene "Test", activated directly. More: a build list of that many
    /// empty scenes "scene0", "scene1", ... with scene0 loaded; loads are recorded in <see cref="Builds"/>.</param>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public TestWorld(int buildScenes = 0)
        : this(Assembly.GetCallingAssembly())
    {
        Preferences.Current = Preferences.InFolder(Folder);
        AdNetwork.Configure(new AdNetworkSettings { interstitialAdUnitId = "test-interstitial", rewardedAdUnitId = "test-rewarded", loadDelaySeconds = 0.1f, interstitialSeconds = 1f, rewardedSeconds = 2f });
        Loop = new GameLoop();
        if (buildScenes == 0)
        {
            _firstScene = new Scene("Test");
            Loop.Scenes.Activate(_firstScene);
        }
        else
        {
            var entries = new List<SceneBuildEntry>();
            for (var i = 0; i < buildScenes; i++)
            {
                var index = i;
                entries.Add(new SceneBuildEntry("scene" + i, "scenes/scene" + i, _ =>
                {
                    Builds.Add(index);
                    return new Scene("scene" + index, index);
                }));
            }

            Loop.Scenes.SetBuildList(entries);
            _firstScene = Loop.Scenes.LoadNow(0);
            Builds.Clear();
        }
    }

    private TestWorld(GameSessionOptions options, Assembly tests, Action<Preferences>? saved = null)
        : this(tests)
    {
        options.DataDir = Folder;
        if (saved != null)
        {
            var prefs = Preferences.InFolder(Folder);
            saved(prefs);
            prefs.Save();
        }

        options.Quiet = true;
        GameSession session;
        try
        {
            session = GameSession.Start(options);
        }
        catch
        {
            // The world is never handed out, so nobody will dispose it: take down what it made.
            Dispose();
            throw;
        }

        _session = session;
        _content = session.Content;
        Loop = session.Loop;
        _firstScene = Loop.Scenes.Active!;
    }

    private TestWorld(Assembly tests)
    {
        ProcessState.Reset();
        Folder = Path.Combine(Path.GetTempPath(), "tiptoe-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        AddTypesSeenBy(tests);
        _sink = Log.AddSink(e =>
        {
            lock (LogLines)
            {
                LogLines.Add(e);
            }
        });
        Loop = null!;
        _firstScene = null!;
    }

    public GameLoop Loop { get; }

    /// <summary>The game session of a world made by <see cref="StartGame"/>, or null.</summary>
    public GameSession? Session => (GameSession?)_session;

    /// <summary>The active scene (the first one until another is loaded).</summary>
    public Scene Scene => Loop.Scenes.Active ?? _firstScene;

    /// <summary>The temporary data folder: preferences, saves, logs.</summary>
    public string Folder { get; }

    /// <summary>The build indices of the scenes loaded since the world was made.</summary>
    public List<int> Builds { get; } = new();

    /// <summary>Every line logged while the world lived.</summary>
    public List<LogEntry> LogLines { get; } = new();

    public IEnumerable<string> Errors => Lines(LogLevel.Error);

    public IEnumerable<string> Warnings => Lines(LogLevel.Warning);

    /// <summary>The content the builder and <see cref="LoadScene"/> read: the repository's content folder unless <see cref="UseContent"/> chose another.</summary>
    public ContentDatabase Content => _content ?? UseContent(ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory));

    /// <summary>
    /// Starts the game on the repository's content as a launch does (<see cref="GameSession"/>), with the
    /// data in <see cref="Folder"/> and analytics off: a build scene by index, or a scene file
    /// ("scenes/flat") opened directly. For whole-level scenarios in flows/.
    /// </summary>
    /// <param name="saved">Writes what an earlier run left in the data folder's preferences (a save) before the launch reads them.</param>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TestWorld StartGame(int scene = 0, string? sceneFile = null, Action<Preferences>? saved = null) =>
        new(new GameSessionOptions { Scene = scene, SceneFile = sceneFile, NoAnalytics = true }, Assembly.GetCallingAssembly(), saved);

    /// <summary>
    /// Starts the game as <see cref="StartGame(int, string?, Action{Preferences}?)"/> does, with these options
    /// (another content folder, such as a <see cref="ContentCopy"/> a test edits; a watch); the data folder,
    /// quiet and analytics off are the world's.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static TestWorld StartGame(GameSessionOptions options, Action<Preferences>? saved = null)
    {
        options.NoAnalytics = true;
        return new(options, Assembly.GetCallingAssembly(), saved);
    }

    /// <summary>Reads content from <paramref name="root"/> (a folder a test wrote), with its layers; it becomes the current content.</summary>
    public ContentDatabase UseContent(string root)
    {
        SoundRecipeImporter.Register();
        _content = new ContentDatabase(root);
        ContentDatabase.Current = _content;
        LayerTable.Current = File.Exists(Path.Combine(_content.Root, "layers.json")) ? _content.ReadLayers() : LayerTable.CreateDefault();
        return _content;
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds.</summary>
    public void Frames(int count, float dt = FrameSeconds)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.Tick(dt);
        }
    }

    /// <summary>Runs frames of exactly one fixed step each, so every frame steps the physics once.</summary>
    public void Steps(int count) => Frames(count, Time.FixedDeltaTime);

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Advance(float seconds, float dt = FrameSeconds) => Frames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; false when <paramref name="timeoutSeconds"/>
    /// of real frame time pass first. Work handed over from worker threads (scene loads, the analytics
    /// check) needs a few frames, so the first frames also give those threads a moment.
    /// </summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f, float dt = FrameSeconds)
    {
        var maxFrames = (int)MathF.Ceiling(timeoutSeconds / dt);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            // Give work in flight on worker threads a moment to come back before the frame that takes it.
            Loop.Dispatch.WaitForInFlight(TimeSpan.FromMilliseconds(50));
            Loop.Tick(dt);
        }

        return condition();
    }

    /// <summary>Holds exactly <paramref name="keys"/> from the next frame on (none: everything released).</summary>
    public void Hold(params Key[] keys)
    {
        var state = Input.State;
        state.Keys = default;
        foreach (var k in keys)
        {
            state.Keys.Add(k);
        }

        Input.SetFrame(state);
    }

    /// <summary>Taps <paramref name="keys"/>: held for one frame, let go for the next.</summary>
    public void Press(params Key[] keys)
    {
        Hold(keys);
        Frames(1);
        Hold();
        Frames(1);
    }

    /// <summary>A press and release of the pointer at the middle of a screen widget, one frame each, as a click or a tap.</summary>
    public void Click(RectTransform widget)
    {
        var state = Input.State;
        state.Keys = default;
        state.Pointer = widget.Rect.Center;
        state.Buttons = PointerButtons.Primary;
        Input.SetFrame(state);
        Frames(1);
        state.Buttons = PointerButtons.None;
        Input.SetFrame(state);
        Frames(1);
    }

    /// <summary>
    /// Builds the one object of a scene-JSON fragment (<c>{ "name": ..., "components": [...] }</c>)
    /// through the content loader and adds it to the active scene, alive at once. Absolute paths
    /// ("/Door:Door") resolve against the fragment, then against the objects already in the world.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public SceneObject Build([StringSyntax(StringSyntaxAttribute.Json)] string json)
    {
        AddTypesSeenBy(Assembly.GetCallingAssembly());
        var roots = BuildRoots(json);
        return roots.Count == 1 ? roots[0] : throw new ArgumentException($"the fragment holds {roots.Count} objects; use BuildAll", nameof(json));
    }

    /// <summary>Builds a fragment of several objects (an array, or <c>{ "objects": [...] }</c>); all are made before any comes alive.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public IReadOnlyList<SceneObject> BuildAll([StringSyntax(StringSyntaxAttribute.Json)] string json)
    {
        AddTypesSeenBy(Assembly.GetCallingAssembly());
        return BuildRoots(json);
    }

    /// <summary>Makes an asset made in code answer to <paramref name="path"/> in fragments built from now on ("test/red").</summary>
    public T AddAsset<T>(string path, T asset)
        where T : Asset
    {
        Content.AddAsset(path, asset);
        return asset;
    }

    /// <summary>Reads a data asset from JSON text, as from a file under assets/, and makes it answer to <paramref name="path"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public T AddAsset<T>(string path, [StringSyntax(StringSyntaxAttribute.Json)] string json)
        where T : Asset
    {
        AddTypesSeenBy(Assembly.GetCallingAssembly());
        return (T)Content.AddAsset(path, json);
    }

    /// <summary>Loads a scene file of <see cref="Content"/> ("scenes/flat") and makes it the active scene.</summary>
    public Scene LoadScene(string contentPath)
    {
        var scene = Content.LoadScene(contentPath);
        Loop.Scenes.Activate(scene);
        return scene;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Loop?.Dispatch.WaitForInFlight(TimeSpan.FromSeconds(1));
        _sink.Dispose();
        // A session's loop goes with the session, which also closes its log file.
        (_session ?? Loop)?.Dispose();

        ProcessState.Reset();
        DeleteFolder();
    }

    /// <summary>Removes the data folder; a write finishing on a worker thread (a save, the analytics log) may still land in it, so a failed try is repeated.</summary>
    private void DeleteFolder()
    {
        for (var attempt = 0; attempt < 10 && Directory.Exists(Folder); attempt++)
        {
            try
            {
                Directory.Delete(Folder, recursive: true);
            }
            catch (IOException)
            {
                Thread.Sleep(20);
            }
            catch (UnauthorizedAccessException)
            {
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>
    /// Makes content see the types of a test's assembly and of what it references (the game for the
    /// game's tests, not for the engine's), as the host makes it see the game's.
    /// </summary>
    private static void AddTypesSeenBy(Assembly tests)
    {
        TypeRegistry.AddAssembly(tests);
        foreach (var reference in tests.GetReferencedAssemblies())
        {
            if (reference.Name?.StartsWith("Tiptoe.", StringComparison.Ordinal) == true && reference.Name != typeof(TestWorld).Assembly.GetName().Name)
            {
                TypeRegistry.AddAssembly(Assembly.Load(reference));
            }
        }
    }

    private IReadOnlyList<SceneObject> BuildRoots(string json)
    {
        var scene = Scene;
        var roots = Content.BuildFragment(json, "test fragment", Loop.Scenes.AllRoots());
        foreach (var root in roots)
        {
            scene.AddRoot(root);
        }

        return roots;
    }

    private IEnumerable<string> Lines(LogLevel level)
    {
        lock (LogLines)
        {
            return LogLines.Where(l => l.Level == level).Select(l => l.Message).ToList();
        }
    }
}
