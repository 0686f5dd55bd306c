using System.Text.Json;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>
/// The game's content under one folder: data assets loaded once per path and shared by reference,
/// prefabs, scenes, the build list and the layer table.
/// </summary>
public sealed partial class ContentDatabase
{
    private static readonly Dictionary<string, AssetImporter> Importers = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, Asset> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentError>> _failedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _missingAssets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loadingAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonDocument?> _prefabDocs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<ContentError>> _prefabErrors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _prefabTemplates = new(StringComparer.Ordinal);

    // What each loaded asset's file held when it was read, and which assets it named: a refresh reads
    // again what changed on disk and whatever names it.
    private readonly Dictionary<string, ulong> _assetHashes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _assetNames = new(StringComparer.Ordinal);

    public ContentDatabase(string root)
    {
        Root = System.IO.Path.GetFullPath(root);
        if (!Directory.Exists(Root))
        {
            throw new DirectoryNotFoundException($"content folder {Root} does not exist");
        }
    }

    /// <summary>The content of the running game; set by the host at start.</summary>
    public static ContentDatabase? Current { get; set; }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Lets files with <paramref name="extension"/> (".png") be loaded as assets.</summary>
    public static void RegisterImporter(string extension, AssetImporter importer) => Importers[extension] = importer;

    /// <summary>The folder that holds content/build.json, searched from <paramref name="start"/> upwards, or null.</summary>
    public static string? FindContentRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, "build.json")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The asset at a content path; throws <see cref="ContentLoadException"/> listing every error.</summary>
    public T Load<T>(string path)
        where T : Asset => (T)Load(path, typeof(T));

    /// <summary>The asset at a content path, which must be a <paramref name="type"/>.</summary>
    public Asset Load(string path, Type type)
    {
        var job = new LoadJob(this);
        var asset = LoadAssetFor(path, type, new FieldSite(path, string.Empty, string.Empty, null, null), job);
        if (asset == null || job.Errors.Count > 0)
        {
            throw new ContentLoadException(job.Errors);
        }

        return asset;
    }

    /// <summary>Whether an asset at this content path has been loaded already.</summary>
    public bool IsLoaded(string path) => _assets.ContainsKey(AssetKey(path));

    /// <summary>Every asset loaded so far.</summary>
    public IEnumerable<Asset> LoadedAssets => _assets.Values;

    /// <summary>How many assets have been loaded so far; it grows when a load brings new ones.</summary>
    public int LoadedCount => _assets.Count;

    /// <summary>
    /// Makes <paramref name="asset"/>, made in code, the asset at <paramref name="path"/>, so content
    /// that names the path gets it (tests give objects built from JSON assets they made).
    /// </summary>
    internal void AddAsset(string path, Asset asset)
    {
        var key = AssetKey(path);
        asset.AssetPath = key;
        _assets[key] = asset;
        _failedAssets.Remove(key);
        _missingAssets.Remove(key);
    }

    /// <summary>Reads a data asset from JSON text, as from a file under assets/, and makes it the asset at <paramref name="path"/>.</summary>
    /// <exception cref="ContentLoadException">The text has errors.</exception>
    internal Asset AddAsset(string path, string json)
    {
        var key = AssetKey(path);
        var errors = new List<ContentError>();
        using var doc = JsonFile.Parse(json, key, errors);
        var asset = doc == null ? null : ReadAsset(doc.RootElement, key, key, errors);
        if (asset == null || errors.Count > 0)
        {
            throw new ContentLoadException(errors);
        }

        AddAsset(key, asset);
        return asset;
    }

    /// <summary>Loads an asset for a field; errors go to the job (the asset's own errors with its file name).</summary>
    internal Asset? LoadAssetFor(string path, Type type, FieldSite site, LoadJob job)
    {
        var key = AssetKey(path);
        job.NamedAssets.Add(key);
        if (_assets.TryGetValue(key, out var cached))
        {
            if (!type.IsInstanceOfType(cached))
            {
                job.Error(site, $"\"{path}\" is a {cached.GetType().Name}, not a {type.Name}");
                return null;
            }

            return cached;
        }

        if (_failedAssets.TryGetValue(key, out var failed))
        {
            job.Errors.AddRange(failed);
            job.Error(site, _missingAssets.TryGetValue(key, out var missingFile) ? MissingAsset(path, missingFile) : $"asset \"{path}\" has errors");
            return null;
        }

        if (!_loadingAssets.Add(key))
        {
            job.Error(site, $"asset \"{path}\" refers to itself");
            return null;
        }

        try
        {
            var errors = new List<ContentError>();
            var hash = FileHash(AssetFile(key));
            var asset = ReadAsset(key, errors, out var missing);
            if (missing != null)
            {
                // A file that is not there is the fault of whoever names it: the error is theirs.
                _failedAssets[key] = new List<ContentError>();
                _missingAssets[key] = missing;
                job.Error(site, MissingAsset(path, missing));
                return null;
            }

            if (asset == null || errors.Count > 0)
            {
                _failedAssets[key] = errors;
                job.Errors.AddRange(errors);
                if (errors.Count == 0)
                {
                    job.Error(site, $"asset \"{path}\" could not be loaded");
                }

                return null;
            }

            _assets[key] = asset;
            _assetHashes[key] = hash;
            if (!type.IsInstanceOfType(asset))
            {
                job.Error(site, $"\"{path}\" is a {asset.GetType().Name}, not a {type.Name}");
                return null;
            }

            return asset;
        }
        finally
        {
            _loadingAssets.Remove(key);
        }
    }

    /// <summary>The content path of the file an asset key is read from: the file itself when imported, else its JSON under assets/.</summary>
    private static string AssetFile(string key)
    {
        var ext = System.IO.Path.GetExtension(key);
        if (ext.Length > 0 && !ext.Equals(".json", StringComparison.OrdinalIgnoreCase))
        {
            return key;
        }

        return "assets/" + (ext.Length > 0 ? key : key + ".json");
    }

    private static string MissingAsset(string path, string file) => $"asset \"{path}\" not found (no file {file})";

    /// <summary>Reads the asset file of <paramref name="key"/>; <paramref name="missing"/> names the file when there is none.</summary>
    private Asset? ReadAsset(string key, List<ContentError> errors, out string? missing)
    {
        missing = null;
        var ext = System.IO.Path.GetExtension(key);
        if (ext.Length > 0 && !ext.Equals(".json", StringComparison.OrdinalIgnoreCase))
        {
            var full = FullPath(key);
            if (!Importers.TryGetValue(ext, out var importer))
            {
                errors.Add(new ContentError(key, string.Empty, string.Empty, $"no importer for {ext} files"));
                return null;
            }

            if (!File.Exists(full))
            {
                missing = key;
                return null;
            }

            var messages = new List<string>();
            Asset? imported;
            try
            {
                imported = importer(key, full, messages);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(key, string.Empty, string.Empty, JsonFile.Unreadable(full, e)));
                return null;
            }

            errors.AddRange(messages.Select(m => new ContentError(key, string.Empty, string.Empty, m)));
            if (imported != null)
            {
                imported.AssetPath = key;
            }

            return imported;
        }

        var file = AssetFile(key);
        if (!File.Exists(FullPath(file)))
        {
            missing = file;
            return null;
        }

        using var doc = JsonFile.Read(FullPath(file), file, errors);
        return doc == null ? null : ReadAsset(doc.RootElement, key, file, errors);
    }

    /// <summary>A data asset from its JSON object (<c>{ "type": ..., field: value }</c>).</summary>
    private Asset? ReadAsset(JsonElement rootEl, string key, string file, List<ContentError> errors)
    {
        if (rootEl.ValueKind != JsonValueKind.Object || !rootEl.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            errors.Add(new ContentError(file, string.Empty, "type", "an asset file is an object with a \"type\""));
            return null;
        }

        var type = TypeRegistry.Find(typeEl.GetString()!, typeof(Asset), out var error);
        if (type == null)
        {
            errors.Add(new ContentError(file, string.Empty, "type", error!));
            return null;
        }

        Asset asset;
        try
        {
            asset = (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            errors.Add(new ContentError(file, string.Empty, "type", $"{type.Name} cannot be created: {e.InnerException?.Message ?? e.Message}"));
            return null;
        }

        asset.AssetPath = key;
        var job = new LoadJob(this);
        ValueReader.SetFields(rootEl, asset, new FieldSite(file, string.Empty, string.Empty, null, null), job, skipType: true);
        job.RunDeferred();
        errors.AddRange(job.Errors);
        _assetNames[key] = job.NamedAssets;
        if (errors.Count == 0)
        {
            var messages = new List<string>();
            try
            {
                asset.OnLoaded(messages);
            }
            catch (Exception e)
            {
                messages.Add($"{type.Name} failed to prepare: {e.Message}");
            }

            errors.AddRange(messages.Select(m => new ContentError(file, string.Empty, string.Empty, m)));
        }

        return asset;
    }

    /// <summary>The prefab at a content path as a detached template (built once); use <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/> to place copies.</summary>
    public SceneObject LoadPrefab(string path)
    {
        var key = Normalize(path);
        if (_prefabTemplates.TryGetValue(key, out var template))
        {
            return template;
        }

        var job = new LoadJob(this);
        var reader = new ObjectReader(job);
        var (file, node) = ReadPrefabNode(key, job.Errors, key, string.Empty);
        SceneObject? root = null;
        if (node != null)
        {
            var scope = new PathScope();
            root = reader.Build(node.Value, null, file, scope);
            if (root != null)
            {
                scope.Add(root);
            }

            job.RunDeferred();
        }

        if (root == null || job.Errors.Count > 0)
        {
            throw new ContentLoadException(job.Errors);
        }

        _prefabTemplates[key] = root;
        return root;
    }

    /// <summary>The root node of a prefab file (parsed once); errors name the file that asked for it.</summary>
    internal (string File, JsonElement? Root) ReadPrefabNode(string path, List<ContentError> errors, string requester, string objectPath)
    {
        var key = Normalize(path);
        var file = key.EndsWith(".prefab.json", StringComparison.Ordinal) ? key : key + ".prefab.json";
        if (!_prefabDocs.TryGetValue(key, out var doc))
        {
            var local = new List<ContentError>();
            doc = File.Exists(FullPath(file)) ? JsonFile.Read(FullPath(file), file, local) : null;
            if (doc == null && local.Count == 0)
            {
                errors.Add(new ContentError(requester, objectPath, "prefab", $"prefab \"{path}\" not found ({file})"));
                return (file, null);
            }

            errors.AddRange(local);
            _prefabDocs[key] = doc;
            _prefabErrors[key] = local;
        }
        else if (doc == null)
        {
            // Parsed once, but every file that uses a broken prefab fails with its errors, not only the first.
            errors.AddRange(_prefabErrors[key]);
        }

        return (file, doc?.RootElement);
    }

    /// <summary>Builds the scene file at a content path ("scenes/menu"); its objects are not live until activated.</summary>
    /// <exception cref="ContentLoadException">The scene has errors; nothing of it is kept.</exception>
    public Scene LoadScene(string path, int buildIndex = -1)
    {
        var key = Normalize(path);
        var file = key.EndsWith(".scene.json", StringComparison.Ordinal) ? key : key + ".scene.json";
        var job = new LoadJob(this);
        using var doc = JsonFile.Read(FullPath(file), file, job.Errors);
        var name = System.IO.Path.GetFileName(key);
        if (name.EndsWith(".scene.json", StringComparison.Ordinal))
        {
            name = name[..^".scene.json".Length];
        }

        var scene = new Scene(name, buildIndex, key);
        if (doc != null)
        {
            var rootEl = doc.RootElement;
            if (rootEl.ValueKind != JsonValueKind.Object || !rootEl.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                job.Errors.Add(new ContentError(file, string.Empty, "objects", "a scene file is { \"objects\": [ ... ] }"));
            }
            else
            {
                foreach (var p in rootEl.EnumerateObject())
                {
                    if (p.Name is not ("objects" or "name"))
                    {
                        job.Errors.Add(new ContentError(file, string.Empty, p.Name, $"unknown key \"{p.Name}\" in a scene file"));
                    }
                }

                var scope = new PathScope();
                var reader = new ObjectReader(job);
                foreach (var node in objects.EnumerateArray())
                {
                    var root = reader.Build(node, null, file, scope);
                    if (root != null)
                    {
                        scope.Add(root);
                        scene.AddRootWithoutRefresh(root);
                    }
                }

                job.RunDeferred();
            }
        }

        if (job.Errors.Count > 0)
        {
            throw new ContentLoadException(job.Errors);
        }

        return scene;
    }

    /// <summary>
    /// Builds detached objects from JSON text written as in a scene file: one object, an array of
    /// objects, or <c>{ "objects": [ ... ] }</c>. Absolute paths resolve against the new roots first,
    /// then against <paramref name="otherRoots"/> (the roots of a live scene).
    /// </summary>
    /// <exception cref="ContentLoadException">The text has errors; nothing of it is kept.</exception>
    internal IReadOnlyList<SceneObject> BuildFragment(string json, string file, IEnumerable<SceneObject> otherRoots)
    {
        var job = new LoadJob(this);
        using var doc = JsonFile.Parse(json, file, job.Errors);
        var built = new List<SceneObject>();
        if (doc != null)
        {
            var nodes = doc.RootElement;
            if (nodes.ValueKind == JsonValueKind.Object && nodes.TryGetProperty("objects", out var objects))
            {
                nodes = objects;
            }

            var scope = new PathScope();
            var reader = new ObjectReader(job);
            IEnumerable<JsonElement> list = nodes.ValueKind == JsonValueKind.Array ? nodes.EnumerateArray() : new[] { nodes };
            foreach (var node in list)
            {
                var root = reader.Build(node, null, file, scope);
                if (root != null)
                {
                    scope.Add(root);
                    built.Add(root);
                }
            }

            foreach (var root in otherRoots)
            {
                scope.Add(root);
            }

            job.RunDeferred();
        }

        if (job.Errors.Count > 0)
        {
            throw new ContentLoadException(job.Errors);
        }

        return built;
    }

    /// <summary>The build list from content/build.json, each entry loading its scene file.</summary>
    public IReadOnlyList<SceneBuildEntry> ReadBuildList()
    {
        var errors = new List<ContentError>();
        using var doc = JsonFile.Read(FullPath("build.json"), "build.json", errors);
        var list = new List<SceneBuildEntry>();
        if (doc != null)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError("build.json", string.Empty, "scenes", "expected { \"scenes\": [ \"scenes/name\", ... ] }"));
            }
            else
            {
                var i = 0;
                foreach (var s in scenes.EnumerateArray())
                {
                    if (s.ValueKind != JsonValueKind.String)
                    {
                        errors.Add(new ContentError("build.json", string.Empty, $"scenes[{i}]", "expected a scene path"));
                    }
                    else
                    {
                        var path = s.GetString()!;
                        list.Add(new SceneBuildEntry(System.IO.Path.GetFileName(path), path, index => LoadScene(path, index)));
                    }

                    i++;
                }
            }
        }

        if (errors.Count > 0)
        {
            throw new ContentLoadException(errors);
        }

        return list;
    }

    /// <summary>The layer table from content/layers.json (the built-in one when the file is absent).</summary>
    /// <exception cref="ContentLoadException">layers.json has errors.</exception>
    public LayerTable ReadLayers()
    {
        var errors = new List<ContentError>();
        var table = ReadLayers(errors);
        if (errors.Count > 0)
        {
            throw new ContentLoadException(errors);
        }

        return table;
    }

    /// <summary>The layer table with as much of layers.json as is sound; what is not is added to <paramref name="errors"/>.</summary>
    private LayerTable ReadLayers(List<ContentError> errors)
    {
        var full = FullPath("layers.json");
        if (!File.Exists(full))
        {
            return LayerTable.CreateDefault();
        }

        using var doc = JsonFile.Read(full, "layers.json", errors);
        var table = new LayerTable();
        if (doc != null)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("layers", out var layers) && layers.ValueKind == JsonValueKind.Object)
            {
                var named = new string?[32];
                foreach (var p in layers.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n) || n is < 0 or > 31)
                    {
                        errors.Add(new ContentError("layers.json", string.Empty, $"layers.{p.Name}", "a layer number is 0 to 31"));
                        continue;
                    }

                    if (named[n] is { } first && first != p.Name)
                    {
                        errors.Add(new ContentError("layers.json", string.Empty, $"layers.{p.Name}", $"layer {n} is already named \"{first}\"; give each name a number of its own"));
                        table.AddSecondName(n, p.Name);
                        continue;
                    }

                    named[n] = p.Name;
                    table.Define(n, p.Name);
                }
            }
            else
            {
                errors.Add(new ContentError("layers.json", string.Empty, "layers", "expected { \"layers\": { \"Name\": number, ... } }"));
            }

            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("ignore", out var ignore) && ignore.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError("layers.json", string.Empty, "ignore", "expected an array of [\"Layer\", \"Layer\"] pairs"));
            }
            else if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("ignore", out ignore))
            {
                var i = 0;
                foreach (var pair in ignore.EnumerateArray())
                {
                    var names = pair.ValueKind == JsonValueKind.Array
                        ? pair.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : string.Empty).ToArray()
                        : Array.Empty<string>();
                    var a = names.Length == 2 ? table.NameToLayer(names[0]) : -1;
                    var b = names.Length == 2 ? table.NameToLayer(names[1]) : -1;
                    if (a < 0 || b < 0)
                    {
                        errors.Add(new ContentError("layers.json", string.Empty, $"ignore[{i}]", "expected a pair of known layer names"));
                    }
                    else
                    {
                        table.SetCollision(a, b, false);
                    }

                    i++;
                }
            }
        }

        return table;
    }

    /// <summary>
    /// Loads every scene file, prefab and asset file and returns every error found, with every name code
    /// relies on that content lacks (see <see cref="ContentContracts"/>).
    /// </summary>
    public IReadOnlyList<ContentError> ValidateAll()
    {
        var errors = new List<ContentError>();
        var used = new HashSet<Type>();

        // The scenes are read with what of layers.json is sound, so a fault of that file is listed
        // once, against it, and not again in every object that names a layer.
        var layerErrors = new List<ContentError>();
        var layers = ReadLayers(layerErrors);
        LayerTable.Current = layers;
        errors.AddRange(layerErrors);
        Collect(() => ReadBuildList());
        foreach (var file in Files("scenes", "*.scene.json", errors))
        {
            Collect(() => ContentContracts.CheckObjects(file, LoadScene(file).Roots, errors, used));
        }

        foreach (var file in Files("prefabs", "*.prefab.json", errors))
        {
            Collect(() => ContentContracts.CheckObjects(file, new[] { LoadPrefab(file) }, errors, used));
        }

        foreach (var file in Files("assets", "*.json", errors))
        {
            Collect(() => Load(file["assets/".Length..], typeof(Asset)));
        }

        // The names code relies on are checked once everything that loads has loaded; a broken
        // layers.json is listed above and its layers are not checked again.
        ContentContracts.CheckAssets(LoadedAssets, errors);
        if (layerErrors.Count == 0)
        {
            ContentContracts.CheckLayers(layers, used, errors);
        }

        return errors.Distinct().ToList();

        void Collect(Action load)
        {
            try
            {
                load();
            }
            catch (ContentLoadException e)
            {
                errors.AddRange(e.Errors);
            }
        }
    }

    /// <summary>
    /// The content paths of a folder's files that match <paramref name="pattern"/>, in every folder
    /// below it. Linked folders are followed, but a link that leads back into the content folder or a
    /// folder already being walked (or round in a loop of links) is listed in <paramref name="errors"/> and not followed, so
    /// such a folder ends neither the walk nor the validation.
    /// </summary>
    private List<string> Files(string folder, string pattern, List<ContentError> errors)
    {
        var found = new List<string>();
        var dir = System.IO.Path.Combine(Root, folder);
        if (Directory.Exists(dir))
        {
            Walk(new DirectoryInfo(dir), new List<string> { RealPath(new DirectoryInfo(Root)) });
        }

        found.Sort(StringComparer.Ordinal);
        return found;

        void Walk(DirectoryInfo at, List<string> walking)
        {
            var real = RealPath(at);
            walking.Add(real);
            try
            {
                foreach (var file in at.EnumerateFiles(pattern))
                {
                    var path = ContentPathOf(file.FullName);
                    if (file.LinkTarget != null && JsonFile.IsLinkLoop(file.FullName))
                    {
                        errors.Add(new ContentError(path, string.Empty, string.Empty, JsonFile.LinkLoop(file.LinkTarget)));
                        continue;
                    }

                    found.Add(path.EndsWith(".json", StringComparison.Ordinal) && path.StartsWith("assets/", StringComparison.Ordinal) ? path[..^".json".Length] : path);
                }

                foreach (var sub in at.EnumerateDirectories())
                {
                    if (sub.LinkTarget != null)
                    {
                        var target = JsonFile.IsLinkLoop(sub.FullName) ? null : RealPath(sub);
                        if (target == null || walking.Contains(target))
                        {
                            errors.Add(new ContentError(ContentPathOf(sub.FullName), string.Empty, string.Empty, $"a symbolic link (to \"{sub.LinkTarget}\") that leads back into a folder it is in; not followed"));
                            continue;
                        }
                    }

                    Walk(sub, walking);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors.Add(new ContentError(ContentPathOf(at.FullName), string.Empty, string.Empty, "this folder cannot be read: " + e.Message));
            }

            walking.RemoveAt(walking.Count - 1);
        }
    }

    private string ContentPathOf(string fullPath) => System.IO.Path.GetRelativePath(Root, fullPath).Replace('\\', '/');

    /// <summary>The folder with every link on the way resolved, to tell when a walk comes back to where it has been.</summary>
    private static string RealPath(DirectoryInfo dir)
    {
        var parent = dir.Parent == null ? null : RealPath(dir.Parent);
        var here = parent == null ? dir.FullName : System.IO.Path.Combine(parent, dir.Name);
        return new DirectoryInfo(here).ResolveLinkTarget(returnFinalTarget: true) is { } target
            ? System.IO.Path.GetFullPath(target.FullName)
            : here;
    }

    /// <summary>The file on disk for a content path; refuses paths that leave the content folder.</summary>
    public string FullPath(string contentPath)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Root, contentPath));
        if (!full.StartsWith(Root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) && full != Root)
        {
            throw new ContentLoadException(new[] { new ContentError(contentPath, string.Empty, string.Empty, "a content path must stay inside the content folder") });
        }

        return full;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');

    /// <summary>One key per data asset file: "items/banana.json" and "items/banana" are the same asset, loaded once.</summary>
    private static string AssetKey(string path)
    {
        var key = Normalize(path);
        return key.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? key[..^".json".Length] : key;
    }
}
