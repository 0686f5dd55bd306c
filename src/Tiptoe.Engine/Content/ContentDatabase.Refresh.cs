using System.Reflection;

namespace Tiptoe.Engine.Content;

/// <summary>Bringing the cache up to the files on disk, for content edited while the game runs.</summary>
public sealed partial class ContentDatabase
{
    /// <summary>
    /// Reads again every loaded asset whose file changed since it was read, with every asset that names
    /// one of them (directly or through others), and forgets prefabs and failed loads, so that the next
    /// load of a scene sees the files as they are now.
    /// </summary>
    /// <remarks>
    /// An asset read again keeps its identity: the new values move into the object that kept objects,
    /// live scenes and other assets already hold, so an edited sound or material reaches them all. When
    /// any of the files has errors nothing changes and the errors are returned. An asset whose file was
    /// removed is forgotten; whoever holds it keeps it. Call between frames.
    /// </remarks>
    public ContentRefresh Refresh()
    {
        var removed = new List<string>();
        var reread = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (key, hash) in _assetHashes)
        {
            if (!File.Exists(FullPath(AssetFile(key))))
            {
                removed.Add(key);
            }
            else if (FileHash(AssetFile(key)) != hash)
            {
                reread.Add(key);
            }
        }

        AddWhatNames(reread, removed);
        var taken = new Dictionary<string, Asset>(StringComparer.Ordinal);
        foreach (var key in removed)
        {
            // Gone from the cache while the others are read, so an asset that still names it says so.
            taken[key] = _assets[key];
            _assets.Remove(key);
        }

        // Read once to see that every file is whole; nothing is changed yet.
        var order = DependenciesFirst(reread);
        var errors = new List<ContentError>();
        var fresh = new Dictionary<string, (Asset Asset, ulong Hash)>(StringComparer.Ordinal);
        foreach (var key in order)
        {
            if (ReadAgain(key, errors) is { } read)
            {
                fresh[key] = read;
            }
        }

        if (errors.Count > 0)
        {
            foreach (var (key, asset) in taken)
            {
                _assets[key] = asset;
            }

            return new ContentRefresh(Array.Empty<string>(), errors.Distinct().ToList());
        }

        // Then in place, what an asset names before it: one that prepares values from another it names
        // (in OnLoaded) is read a second time, once that other holds its new values.
        foreach (var key in order)
        {
            var (asset, hash) = fresh[key];
            if (_assetNames.TryGetValue(key, out var names) && names.Overlaps(reread) && ReadAgain(key, errors) is { } again)
            {
                (asset, hash) = again;
            }

            var held = _assets[key];
            if (held.GetType() == asset.GetType())
            {
                TakeOver(held, asset);
                held.OnReloaded();
            }
            else
            {
                // Another type now: holders keep the old object, and whatever loads it from now on gets the new one.
                _assets[key] = asset;
            }

            _assetHashes[key] = hash;
        }

        foreach (var key in removed)
        {
            _assetHashes.Remove(key);
            _assetNames.Remove(key);
        }

        ForgetFiles();
        return new ContentRefresh(reread.Concat(removed).Order(StringComparer.Ordinal).ToList(), errors.Distinct().ToList());
    }

    /// <summary>A new object of the asset at <paramref name="key"/> read from its file, with the file's hash; null with its errors added.</summary>
    private (Asset Asset, ulong Hash)? ReadAgain(string key, List<ContentError> errors)
    {
        var hash = FileHash(AssetFile(key));
        var own = new List<ContentError>();
        _loadingAssets.Add(key);
        try
        {
            var asset = ReadAsset(key, own, out var missing);
            if (missing != null)
            {
                own.Add(new ContentError(key, string.Empty, string.Empty, MissingAsset(key, missing)));
            }
            else if (asset == null && own.Count == 0)
            {
                own.Add(new ContentError(AssetFile(key), string.Empty, string.Empty, $"asset \"{key}\" could not be loaded"));
            }

            errors.AddRange(own);
            return own.Count == 0 ? (asset!, hash) : null;
        }
        finally
        {
            _loadingAssets.Remove(key);
        }
    }

    /// <summary>The keys in an order where each comes after those of the set it names (a loop of names is cut anywhere).</summary>
    private List<string> DependenciesFirst(SortedSet<string> keys)
    {
        var order = new List<string>();
        var visited = new HashSet<string>(StringComparer.Ordinal);
        foreach (var key in keys)
        {
            Visit(key);
        }

        return order;

        void Visit(string key)
        {
            if (!visited.Add(key))
            {
                return;
            }

            if (_assetNames.TryGetValue(key, out var names))
            {
                foreach (var named in names.Order(StringComparer.Ordinal))
                {
                    if (keys.Contains(named))
                    {
                        Visit(named);
                    }
                }
            }

            order.Add(key);
        }
    }

    /// <summary>Adds to <paramref name="reread"/> every loaded asset that names one in it or in <paramref name="removed"/>, until none is left.</summary>
    private void AddWhatNames(SortedSet<string> reread, List<string> removed)
    {
        var changed = new HashSet<string>(reread.Concat(removed), StringComparer.Ordinal);
        var grew = changed.Count > 0;
        while (grew)
        {
            grew = false;
            foreach (var (key, names) in _assetNames)
            {
                if (!changed.Contains(key) && _assets.ContainsKey(key) && names.Overlaps(changed))
                {
                    changed.Add(key);
                    reread.Add(key);
                    grew = true;
                }
            }
        }
    }

    /// <summary>Forgets the prefabs, their parsed files and every failed load; loaded assets stay.</summary>
    private void ForgetFiles()
    {
        foreach (var doc in _prefabDocs.Values)
        {
            doc?.Dispose();
        }

        _prefabDocs.Clear();
        _prefabErrors.Clear();
        _prefabTemplates.Clear();
        _failedAssets.Clear();
        _missingAssets.Clear();
    }

    /// <summary>
    /// Moves every field of <paramref name="fresh"/> into <paramref name="held"/>, which becomes the asset as
    /// now read; what the running game set (<see cref="RuntimeStateAttribute"/>) stays.
    /// </summary>
    private static void TakeOver(Asset held, Asset fresh)
    {
        for (var type = held.GetType(); type != null && type != typeof(object); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(RuntimeStateAttribute), inherit: true))
                {
                    field.SetValue(held, field.GetValue(fresh));
                }
            }
        }
    }

    /// <summary>A 64-bit FNV-1a hash of a content file's bytes; 0 when it cannot be read.</summary>
    private ulong FileHash(string contentPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FullPath(contentPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        var hash = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }
}
