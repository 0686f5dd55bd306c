using Tiptoe.Engine.Events;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Scenes;

/// <summary>
/// The loaded scenes of one game loop: the build list, the active scene, the scene of objects kept
/// across loads, and the pending background loads. Reached through <see cref="SceneManager"/>.
/// </summary>
public sealed class SceneRegistry
{
    private readonly List<SceneBuildEntry> _build = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneRegistry()
    {
        Persistent = new Scene("KeepAcrossLoads") { IsLive = true };
    }

    /// <summary>The scene that holds objects kept across loads; always live.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene the player is in; null before the first load.</summary>
    public Scene? Active { get; private set; }

    public IReadOnlyList<SceneBuildEntry> BuildList => _build;

    /// <summary>Whether a background load is under way (started and not yet activated).</summary>
    public bool IsLoading => _pending.Count > 0;

    /// <summary>The loaded scenes, the active one among them, without the scene of kept objects.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Raised after a scene has been activated and its objects' creation hooks have run.</summary>
    public CallbackList<Scene> SceneActivated { get; } = new();

    public void SetBuildList(IEnumerable<SceneBuildEntry> entries)
    {
        _build.Clear();
        _build.AddRange(entries);
    }

    /// <summary>
    /// Builds a scene file outside the build from its content path, with build index -1 (a scene opened
    /// from its file); whoever owns the content sets it. Null: no file outside the build can be loaded.
    /// </summary>
    public Func<string, Scene>? FileLoader { get; set; }

    /// <summary>Starts loading the scene at <paramref name="buildIndex"/>; it replaces every loaded scene at the first scene-activation point after <see cref="SceneLoadOperation.AllowActivation"/> is set.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex, bool allowActivation = true)
    {
        var op = new SceneLoadOperation(buildIndex, allowActivation);
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            Log.Error($"Scene with build index {buildIndex} is not in the build ({_build.Count} scenes)");
            op.Failed = true;
            return op;
        }

        var entry = _build[buildIndex];
        return Start(op, entry.Path, () => entry.Build(buildIndex));
    }

    /// <summary>
    /// Starts loading the scene file at <paramref name="path"/> (a content path) through <see cref="FileLoader"/>,
    /// outside the build, as <see cref="LoadAsync(int, bool)"/> does for a scene of the build.
    /// </summary>
    public SceneLoadOperation LoadAsync(string path, bool allowActivation = true)
    {
        var op = new SceneLoadOperation(-1, allowActivation);
        if (FileLoader is not { } load)
        {
            Log.Error($"Scene {path} could not be loaded: no scene files outside the build can be loaded here");
            op.Failed = true;
            return op;
        }

        return Start(op, path, () => load(path));
    }

    /// <summary>The build index of the build's scene at the content path <paramref name="path"/> ("scenes/menu", with or without ".scene.json"); -1 when the build has none.</summary>
    public int BuildIndexOf(string path)
    {
        var key = ScenePathKey(path);
        for (var i = 0; i < _build.Count; i++)
        {
            if (string.Equals(ScenePathKey(_build[i].Path), key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static string ScenePathKey(string path)
    {
        const string suffix = ".scene.json";
        var key = path.Replace('\\', '/').TrimStart('/');
        while (key.StartsWith("./", StringComparison.Ordinal))
        {
            key = key[2..];
        }

        return key.EndsWith(suffix, StringComparison.Ordinal) ? key[..^suffix.Length] : key;
    }

    private SceneLoadOperation Start(SceneLoadOperation op, string path, Func<Scene> build)
    {
        try
        {
            op.Scene = build();
        }
        catch (Exception e)
        {
            Log.Error($"Scene {path} could not be loaded: {e.Message}");
            op.Failed = true;
            return op;
        }

        _pending.Add(op);
        return op;
    }

    /// <summary>Loads and activates a scene of the build at once (outside a frame: start-up, tests).</summary>
    public Scene LoadNow(int buildIndex)
    {
        var op = LoadAsync(buildIndex);
        if (op.Failed || op.Scene == null)
        {
            throw new InvalidOperationException($"scene {buildIndex} could not be loaded; see the log");
        }

        _pending.Remove(op);
        Activate(op.Scene);
        op.IsDone = true;
        return op.Scene;
    }

    /// <summary>Makes <paramref name="scene"/> the only loaded scene at once: the others are torn down, its objects come alive in file order.</summary>
    public void Activate(Scene scene)
    {
        foreach (var old in _loaded.ToArray())
        {
            Unload(old);
        }

        _loaded.Clear();
        _loaded.Add(scene);
        Active = scene;
        scene.IsLive = true;
        foreach (var root in scene.Roots)
        {
            Preload(root);
        }

        foreach (var root in scene.Roots.ToArray())
        {
            if (!root.IsDestroyed)
            {
                root.RefreshActive();
            }
        }

        SceneActivated.InvokeLogged(scene, $"a SceneActivated callback of {scene.Name}");
    }

    /// <summary>
    /// Puts <paramref name="scene"/> (a new build of the active one, after its files changed) in place of
    /// every loaded scene at once, as <see cref="Activate"/> does; kept objects stay. Background loads held
    /// back are dropped: the scene that started them is gone, and nothing would ever release them; a
    /// released one still goes ahead at the next activation point.
    /// </summary>
    public void Replace(Scene scene)
    {
        _pending.RemoveAll(static op => !op.AllowActivation);
        Activate(scene);
    }

    /// <summary>Runs at the frame's scene-activation point: switches to the first finished, released load.</summary>
    internal void ActivatePending()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.AllowActivation && op.Scene != null)
            {
                _pending.RemoveAt(i);
                Activate(op.Scene);
                op.IsDone = true;
                return;
            }
        }
    }

    private static void Preload(SceneObject obj)
    {
        foreach (var c in obj.Components)
        {
            try
            {
                c.Preload();
            }
            catch (Exception e)
            {
                Log.Error($"Exception preloading {c.GetType().Name} on {obj.Path}: {e}");
            }
        }

        foreach (var child in obj.Children)
        {
            Preload(child);
        }
    }

    private static void Unload(Scene scene)
    {
        // Teardown hooks may create objects, which land in this scene (still the active one); they go
        // too, or they would run on, registered, in a scene nobody holds.
        while (scene.Roots.Count > 0)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                if (root.IsDestroyed)
                {
                    scene.RemoveRoot(root);
                }
                else
                {
                    root.DestroyNow();
                }
            }
        }

        scene.IsLive = false;
    }

    /// <summary>The first active and enabled component of type <typeparamref name="T"/> in the loaded scenes, kept objects first.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        var found = FindIn(Persistent);
        if (found != null)
        {
            return found;
        }

        foreach (var s in _loaded)
        {
            found = FindIn(s);
            if (found != null)
            {
                return found;
            }
        }

        return null;

        static T? FindIn(Scene s)
        {
            foreach (var r in s.Roots)
            {
                // Every candidate of the root: a disabled first one must not hide an enabled one after it.
                foreach (var c in r.GetComponentsInChildren<T>())
                {
                    if (c is not Behaviour b || b.Enabled)
                    {
                        return c;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Every live scene's roots, kept objects first; for quit and debug views.</summary>
    internal IEnumerable<SceneObject> AllRoots()
    {
        foreach (var r in Persistent.Roots.ToArray())
        {
            yield return r;
        }

        foreach (var s in _loaded.ToArray())
        {
            foreach (var r in s.Roots.ToArray())
            {
                yield return r;
            }
        }
    }

    /// <summary>Tears down every scene, kept objects included (end of a run).</summary>
    internal void UnloadAll()
    {
        foreach (var s in _loaded.ToArray())
        {
            Unload(s);
        }

        _loaded.Clear();
        Unload(Persistent);
        Active = null;
    }
}
