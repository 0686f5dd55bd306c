using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Diagnostics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;

/// <summary>
/// One run of the game without a window: the content, the data folder with the preferences and the log
/// file, the engine's services, the game loop and the first scene, started as a launch starts them.
/// The window, the headless runner, the tests and the benchmarks all start the game through it.
/// </summary>
public sealed class GameSession : IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "tiptoe.log";

    /// <summary>The folder of the data folder where synthesised clips are kept between launches.</summary>
    public const string ClipCacheFolder = "clips";

    /// <summary>The analytics log's name in the data folder.</summary>
    public const string AnalyticsFileName = "analytics.jsonl";

    /// <summary>The settings file's name, in content/ and (overriding it) in the data folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>The remembered language's file name in the data folder.</summary>
    public const string LanguageFileName = "language.json";

    /// <summary>The audio manager that a run gets when its first scene brings none (a scene opened directly).</summary>
    public const string AudioManagerPrefab = "prefabs/audio-manager";

    private readonly SceneLoadFailures _failures;
    private readonly List<string> _reloadErrors = new();
    private readonly ContentWatcher? _watcher;
    private volatile bool _reloadRequested;
    private bool _disposed;

    // The first scene could not be loaded: the start of the game in it waits until a reload loads it.
    private bool _firstSceneMissing;

    private GameSession(GameSessionOptions options, GameLoop loop, string dataFolder, ContentDatabase content, SceneLoadFailures failures, bool firstSceneMissing)
    {
        Options = options;
        Loop = loop;
        DataFolder = dataFolder;
        Content = content;
        _failures = failures;
        _firstSceneMissing = firstSceneMissing;
        if (options.Watch)
        {
            _watcher = new ContentWatcher(content.Root, clock: options.WatchClock);
        }
    }

    /// <summary>What the session was started with.</summary>
    public GameSessionOptions Options { get; }

    /// <summary>The game loop; one <see cref="Tick"/> is one frame.</summary>
    public GameLoop Loop { get; }

    /// <summary>The folder of the player's files (preferences, log, analytics).</summary>
    public string DataFolder { get; }

    /// <summary>The content the game was opened on.</summary>
    public ContentDatabase Content { get; }

    /// <summary>The scene shown now.</summary>
    public Scene? ActiveScene => Loop.Scenes.Active;

    /// <summary>
    /// Why a scene the game went on to could not be loaded (each line a file, an object path and a
    /// message); empty while every load has worked. The game cannot go on from such a failure: the old
    /// scene would wait for the new one forever, so the host shows these lines and the run fails, unless
    /// a <see cref="Reload"/> after the files were mended loads that scene (see <see cref="StoppedAt"/>).
    /// </summary>
    public IReadOnlyList<string> LoadErrors => _failures.Errors;

    /// <summary>The content path of the scene that could not be loaded while <see cref="LoadErrors"/> has lines; null otherwise.</summary>
    public string? StoppedAt => _failures.Errors.Count > 0 ? _failures.Path : null;

    /// <summary>
    /// Why the last reload could not be made (each line a file, an object path and a message); empty when
    /// it worked. The scene from before it runs on, and the host shows these lines over it.
    /// </summary>
    public IReadOnlyList<string> ReloadErrors => _reloadErrors;

    /// <summary>How many reloads have worked; the host drops what it made of the old content when this moves.</summary>
    public int Reloads { get; private set; }

    /// <summary>How many reloads have failed; the host shows <see cref="ReloadErrors"/> when this moves.</summary>
    public int ReloadFailures { get; private set; }

    /// <summary>The assets the last reload that worked read again or forgot (content paths).</summary>
    public IReadOnlyList<string> ReloadedAssets { get; private set; } = Array.Empty<string>();

    /// <summary>The watcher of the content folder, when the session was started with <see cref="GameSessionOptions.Watch"/>.</summary>
    public ContentWatcher? Watcher => _watcher;

    /// <summary>Sets up the engine for a run and loads the first scene (a build index or a scene file), then runs start-up.</summary>
    /// <exception cref="GameSessionStartException">An option names something that is not there.</exception>
    /// <exception cref="ContentLoadException">The content has errors.</exception>
    /// <exception cref="IOException">The data folder cannot be made.</exception>
    public static GameSession Start(GameSessionOptions options)
    {
        if (options.Quiet)
        {
            Log.WriteToConsole = false;
        }

        StartupTimeline.Mark("session start");
        var content = OpenContent(options.ContentDir);
        StartupTimeline.Mark("content opened");
        var dataFolder = Tiptoe.Engine.Storage.DataFolder.Resolve(options.DataDir);
        Log.OpenFile(Path.Combine(dataFolder, LogFileName));
        _ = SoundClipCache.Start(content.Root, Path.Combine(dataFolder, ClipCacheFolder));
        Preferences.Current = Preferences.InFolder(dataFolder);
        ControlBindings.Load();
        ContentDatabase.Current = content;
        StartServices(options, dataFolder, content);
        StartupTimeline.Mark("services started");
        var loop = new GameLoop();
        var failures = new SceneLoadFailures();
        try
        {
            LayerTable.Current = content.ReadLayers();
            loop.Scenes.SetBuildList(content.ReadBuildList().Select(e => Watched(e, failures)));
            loop.Scenes.FileLoader = path => failures.Noted(path, -1, () => content.LoadScene(path));
            string path;
            int index;
            if (options.SceneFile != null)
            {
                (path, index) = (SceneFilePath(content, options.SceneFile), -1);
            }
            else
            {
                var count = loop.Scenes.BuildList.Count;
                if (options.Scene < 0 || options.Scene >= count)
                {
                    throw new GameSessionStartException($"--scene {options.Scene}: the build has {count} scene{(count == 1 ? string.Empty : "s")} (see content/build.json)");
                }

                (path, index) = (loop.Scenes.BuildList[options.Scene].Path, options.Scene);
            }

            Scene first;
            try
            {
                // The loader's own exception names every error, so the registry's generic failure is bypassed here.
                first = content.LoadScene(path, index);
            }
            catch (ContentLoadException e) when (options.WaitForMendedFirstScene)
            {
                failures.Note(path, index, e);
                Log.Error($"The first scene {path} could not be loaded; the game starts in it once a reload finds it mended");
                return new GameSession(options, loop, dataFolder, content, failures, firstSceneMissing: true);
            }

            loop.Scenes.Activate(first);
            StartupTimeline.Mark("first scene activated");
            StartGameInFirstScene(options, content, dataFolder);
            return new GameSession(options, loop, dataFolder, content, failures, firstSceneMissing: false);
        }
        catch
        {
            loop.Dispose();
            Log.CloseFile();
            throw;
        }
    }

    /// <summary>The audio manager when the scene brings none, then the game's start-up, in the first scene once it is active.</summary>
    private static void StartGameInFirstScene(GameSessionOptions options, ContentDatabase content, string dataFolder)
    {
        // Every scene may play a sound, so the kept audio manager exists before any behaviour asks for it.
        if (SceneManager.FindObjectOfType<AudioManager>() == null)
        {
            SceneObject.Instantiate(content.LoadPrefab(AudioManagerPrefab));
        }

        StartupTimeline.Mark("audio manager made");
        var scene = SceneManager.ActiveScene;
        Log.Info($"Started in scene {scene.Name} (build index {scene.BuildIndex}), data in {dataFolder}");

        // From the start-up scene, start-up goes on to the first real scene; a scene opened
        // directly (a level, a playground) gets the same services and stays.
        if (options.SceneFile == null && options.Scene == 0)
        {
            Bootstrapper.Initiailze();
        }
        else
        {
            Bootstrapper.InitializeWithoutSceneChange();
        }

        StartupTimeline.Mark("bootstrapper started");
    }

    /// <summary>A build entry that notes why its scene could not be built before the scene registry logs it.</summary>
    private static SceneBuildEntry Watched(SceneBuildEntry entry, SceneLoadFailures failures) => entry with
    {
        Build = index => failures.Noted(entry.Path, index, () => entry.Build(index)),
    };

    /// <summary>The engine's services of the running game, over the data folder and the content.</summary>
    private static void StartServices(GameSessionOptions options, string dataFolder, ContentDatabase content)
    {
        GameSettings.Current = GameSettings.Read(Path.Combine(content.Root, SettingsFileName), Path.Combine(dataFolder, SettingsFileName));
        Analytics.Current = new Analytics(Path.Combine(dataFolder, AnalyticsFileName), enabled: !options.NoAnalytics);
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(content.Root, "i18n")), Path.Combine(dataFolder, LanguageFileName));
        AdNetwork.Configure(GameSettings.Current.Section<AdNetworkSettings>("ads"));
    }

    /// <summary>
    /// The content database over <paramref name="contentDir"/>, else content/ next to the program, else the
    /// nearest content/ upwards from the current folder; the game's types and the sound importer are registered first.
    /// </summary>
    /// <exception cref="GameSessionStartException">No content folder is found.</exception>
    public static ContentDatabase OpenContent(string? contentDir)
    {
        TypeRegistry.AddAssembly(typeof(GameSession).Assembly);
        SoundRecipeImporter.Register();
        return new ContentDatabase(FindContentRoot(contentDir));
    }

    private static string FindContentRoot(string? contentDir)
    {
        if (contentDir != null)
        {
            return Directory.Exists(contentDir) ? Path.GetFullPath(contentDir) : throw new GameSessionStartException($"--content {contentDir}: no such folder");
        }

        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (File.Exists(Path.Combine(beside, "build.json")))
        {
            return beside;
        }

        return ContentDatabase.FindContentRoot(Environment.CurrentDirectory)
               ?? throw new GameSessionStartException($"no content folder: none next to the program ({beside}) nor above {Environment.CurrentDirectory}; give --content DIR");
    }

    /// <summary>
    /// The content path of a scene file option: a content path ("scenes/demo", "scenes/demo.scene.json"),
    /// the same path from the folder above the content ("content/scenes/demo.scene.json", as it is typed
    /// from the repository's root), or a file path inside a content folder.
    /// </summary>
    /// <exception cref="GameSessionStartException">No such scene; the message lists the scenes there are.</exception>
    public static string SceneFilePath(ContentDatabase content, string option)
    {
        var slashed = option.Replace('\\', '/');
        if (!Path.IsPathRooted(option))
        {
            var relative = slashed.TrimStart('/');
            while (relative.StartsWith("./", StringComparison.Ordinal))
            {
                relative = relative[2..];
            }

            // The content folder's own name in front is the path as seen from the folder above it.
            var folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(content.Root)) + "/";
            var candidates = relative.StartsWith(folderName, StringComparison.Ordinal) ? new[] { relative, relative[folderName.Length..] } : new[] { relative };
            foreach (var candidate in candidates)
            {
                if (IsSceneFile(content, candidate))
                {
                    return candidate;
                }
            }
        }

        if (File.Exists(option))
        {
            var full = Path.GetFullPath(option);
            var relative = Path.GetRelativePath(content.Root, full).Replace('\\', '/');
            if (!relative.StartsWith("../", StringComparison.Ordinal) && !Path.IsPathRooted(relative))
            {
                return relative;
            }

            // A file of another copy of the content (the repository's, while the game runs on the copy
            // beside the program) names the same scene when that scene is here too.
            var otherRoot = ContentDatabase.FindContentRoot(Path.GetDirectoryName(full)!);
            if (otherRoot != null)
            {
                var inOther = Path.GetRelativePath(otherRoot, full).Replace('\\', '/');
                if (IsSceneFile(content, inOther))
                {
                    return inOther;
                }
            }

            throw new GameSessionStartException($"--scene-file {option}: the file is outside the content folder {content.Root}");
        }

        throw new GameSessionStartException($"--scene-file {option}: no such scene in {content.Root}; the scenes are {string.Join(", ", SceneFiles(content))}");
    }

    private static bool IsSceneFile(ContentDatabase content, string contentPath) =>
        contentPath.Length > 0 && (File.Exists(Path.Combine(content.Root, contentPath)) || File.Exists(Path.Combine(content.Root, contentPath + ".scene.json")));

    /// <summary>The content paths of every scene file of the content, in order.</summary>
    public static IReadOnlyList<string> SceneFiles(ContentDatabase content)
    {
        const string suffix = ".scene.json";
        return Directory.EnumerateFiles(content.Root, "*" + suffix, SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(content.Root, f).Replace('\\', '/')[..^suffix.Length])
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>Runs one frame of <paramref name="frameSeconds"/>, after a reload when one was asked for or the watched content changed.</summary>
    public void Tick(float frameSeconds)
    {
        ReloadIfAsked();
        Loop.Tick(frameSeconds);
    }

    /// <summary>
    /// Reloads when one was asked for (<see cref="RequestReload"/>) or the watched content changed, as
    /// <see cref="Tick"/> does before its frame; for a host that stopped ticking at <see cref="LoadErrors"/>.
    /// </summary>
    /// <returns>Whether a reload was made (worked or failed).</returns>
    public bool ReloadIfAsked()
    {
        if (_watcher != null && _watcher.TakeBurst(out var files))
        {
            Log.Info($"Content changed ({string.Join(", ", files.Take(5))}{(files.Count > 5 ? ", ..." : string.Empty)}); reloading");
            _reloadRequested = true;
        }

        // During a scene change (the fade, the start-up's first load) the reload waits for the next
        // scene and reloads that one: the old scene's controller is what releases the change. Stopped
        // at a scene that could not be loaded, nothing is under way any more.
        if (!_reloadRequested || (Loop.Scenes.IsLoading && StoppedAt == null))
        {
            return false;
        }

        _reloadRequested = false;
        Reload();
        return true;
    }

    /// <summary>Asks for a <see cref="Reload"/> before the next frame, or after the scene change under way; safe from any thread.</summary>
    public void RequestReload() => _reloadRequested = true;

    /// <summary>
    /// Loads the active scene again from disk, with the content it uses that changed (assets, prefabs,
    /// sound recipes, layers, the build list, translations), and puts it in place of the running one:
    /// the player is where a fresh load of the scene puts them. What the run keeps stays as it is: the data
    /// folder (preferences, save, language), the services with the coin bank, the kept objects such as
    /// the audio manager, and what the running game set in assets (the mixer's volumes, the mute flags).
    /// Stopped at a scene that could not be loaded (<see cref="StoppedAt"/>), it loads that scene instead,
    /// and the game goes on in it. Call between frames.
    /// </summary>
    /// <returns>False when the content has errors: they are in <see cref="ReloadErrors"/> (and in
    /// <see cref="LoadErrors"/> while stopped), and the scene from before runs on with the content it was made of.</returns>
    public bool Reload()
    {
        _reloadErrors.Clear();
        var stopped = StoppedAt != null;
        var scene = stopped ? (Path: _failures.Path!, BuildIndex: _failures.BuildIndex) : ActiveScene is { } active ? (active.Path, active.BuildIndex) : default;
        if (scene.Path == null)
        {
            return false;
        }

        // What the watcher noted so far is read now; it must not ask for a second reload of the same edit.
        _watcher?.Clear();
        var refresh = Content.Refresh();
        if (refresh.Errors.Count > 0)
        {
            return FailReload(refresh.Errors.Select(e => e.ToString()).Concat(SceneErrors(scene)));
        }

        var layers = LayerTable.Current;
        try
        {
            // The scene's layer names are read through the table, so the new one is in place while it loads.
            LayerTable.Current = Content.ReadLayers();
            var build = Content.ReadBuildList();
            var languageErrors = new List<string>();
            var languages = Localization.ReadFolder(Path.Combine(Content.Root, "i18n"), languageErrors);
            if (languageErrors.Count > 0)
            {
                LayerTable.Current = layers;
                return FailReload(languageErrors);
            }

            var fresh = Content.LoadScene(scene.Path, scene.BuildIndex);
            Loop.Scenes.SetBuildList(build.Select(e => Watched(e, _failures)));
            Localization.Instance.ReplaceLanguages(languages);
            _failures.Errors.Clear();
            Loop.Scenes.Replace(fresh);
        }
        catch (ContentLoadException e)
        {
            LayerTable.Current = layers;
            return FailReload(e.Errors.Select(x => x.ToString()));
        }

        if (_firstSceneMissing)
        {
            _firstSceneMissing = false;
            StartGameInFirstScene(Options, Content, DataFolder);
        }

        Reloads++;
        ReloadedAssets = refresh.Changed;
        Log.Info($"{(stopped ? "Loaded" : "Reloaded")} {scene.Path}{(refresh.Changed.Count > 0 ? $" and {string.Join(", ", refresh.Changed)}" : string.Empty)}");
        return true;
    }

    /// <summary>The errors of the scene's own file, listed beside those of its assets (the scene is only read, never used).</summary>
    private IEnumerable<string> SceneErrors((string Path, int BuildIndex) scene)
    {
        try
        {
            Content.LoadScene(scene.Path, scene.BuildIndex);
            return Array.Empty<string>();
        }
        catch (ContentLoadException e)
        {
            // An asset that failed above is named again by whatever uses it; its own lines say enough.
            return e.Errors.Where(x => !x.Message.Contains("has errors", StringComparison.Ordinal)).Select(x => x.ToString());
        }
    }

    private bool FailReload(IEnumerable<string> errors)
    {
        _reloadErrors.AddRange(errors);
        if (StoppedAt != null)
        {
            // Still stopped: what the host shows is now why the scene cannot be loaded as its files stand.
            _failures.Errors.Clear();
            _failures.Errors.AddRange(_reloadErrors);
        }

        ReloadFailures++;
        Log.Error("The scene was not reloaded: " + string.Join("; ", _reloadErrors));
        return false;
    }

    /// <summary>Closing the window or Ctrl+Q: every behaviour's quit hook, then the preferences are saved and the log is flushed.</summary>
    public void Quit()
    {
        Loop.Quit();
        Preferences.Current.Save();
        Log.Flush();
    }

    /// <summary>Ends the loop and closes the log file.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _watcher?.Dispose();
        Loop.Dispose();
        Log.CloseFile();
    }
}
