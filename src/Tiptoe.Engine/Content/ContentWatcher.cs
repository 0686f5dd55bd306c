using System.Diagnostics;

namespace Tiptoe.Engine.Content;

/// <summary>
/// Watches a content folder and reports a burst of changes once, after the files have been quiet for a
/// moment: an editor that saves a file in three steps, or a search-and-replace over ten files, asks for
/// one reload. Editors' scratch files (swap files, backups, lock files) are not changes.
/// </summary>
/// <remarks>
/// The file system's notifications arrive on worker threads; <see cref="TakeBurst"/> is asked on the
/// frame loop. Nothing else is shared between them.
/// </remarks>
public sealed class ContentWatcher : IDisposable
{
    /// <summary>The quiet time after the last change before a burst is reported.</summary>
    public const double DefaultQuietSeconds = 0.3;

    private static readonly string[] ScratchExtensions = [".swp", ".swo", ".swx", ".swpx", ".tmp", ".temp", ".bak", ".orig", ".kate-swp", ".part", ".crdownload"];

    private readonly object _gate = new();
    private readonly SortedSet<string> _changed = new(StringComparer.Ordinal);
    private readonly Func<double> _clock;
    private readonly FileSystemWatcher? _watcher;
    private double _lastChange;

    /// <param name="root">The content folder.</param>
    /// <param name="quietSeconds">How long the files must stay unchanged before a burst is reported.</param>
    /// <param name="clock">Seconds from any start, rising; the process's monotonic clock when null (tests give their own).</param>
    /// <param name="watchDisk">Whether to listen to the file system; without it only <see cref="Note"/> reports changes.</param>
    public ContentWatcher(string root, double quietSeconds = DefaultQuietSeconds, Func<double>? clock = null, bool watchDisk = true)
    {
        Root = Path.GetFullPath(root);
        QuietSeconds = quietSeconds;
        _clock = clock ?? (static () => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        if (!watchDisk)
        {
            return;
        }

        _watcher = new FileSystemWatcher(Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        _watcher.Changed += (_, e) => Note(e.FullPath);
        _watcher.Created += (_, e) => Note(e.FullPath);
        _watcher.Deleted += (_, e) => Note(e.FullPath);
        _watcher.Renamed += (_, e) =>
        {
            // Saving through a scratch file renames it over the real one: the new name is the change.
            Note(e.OldFullPath);
            Note(e.FullPath);
        };

        // Too many changes at once to list: something changed, and a reload reads whatever did.
        _watcher.Error += (_, _) => Note(Path.Combine(Root, "build.json"));
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>The content folder watched.</summary>
    public string Root { get; }

    /// <summary>The quiet time after the last change before a burst is reported.</summary>
    public double QuietSeconds { get; }

    /// <summary>Records a change of the file at <paramref name="path"/> (full, or relative to the content folder) now; scratch files and files outside the folder are ignored.</summary>
    public void Note(string path)
    {
        var relative = Path.GetRelativePath(Root, Path.GetFullPath(path, Root)).Replace('\\', '/');
        if (relative.StartsWith("../", StringComparison.Ordinal) || relative == ".." || Path.IsPathRooted(relative) || IsScratch(relative))
        {
            return;
        }

        var now = _clock();
        lock (_gate)
        {
            _changed.Add(relative);
            _lastChange = now;
        }
    }

    /// <summary>Whether changes are waiting for their quiet time.</summary>
    public bool HasChanges
    {
        get
        {
            lock (_gate)
            {
                return _changed.Count > 0;
            }
        }
    }

    /// <summary>
    /// True once, when files have changed and none has changed for <see cref="QuietSeconds"/>; then
    /// <paramref name="files"/> lists them (content paths, in order) and the next burst starts empty.
    /// </summary>
    public bool TakeBurst(out IReadOnlyList<string> files)
    {
        var now = _clock();
        lock (_gate)
        {
            if (_changed.Count == 0 || now - _lastChange < QuietSeconds)
            {
                files = Array.Empty<string>();
                return false;
            }

            files = _changed.ToList();
            _changed.Clear();
            return true;
        }
    }

    /// <summary>
    /// Whether a content path is an editor's scratch file rather than content: hidden files and folders
    /// (".name.swp", ".#name", ".goutputstream-…"), backups ("name~", "name.bak"), lock and autosave files
    /// ("#name#"), Vim's write test "4913", JetBrains' "___jb_tmp___", sed's "sedXXXXXX" and partial downloads.
    /// </summary>
    public static bool IsScratch(string contentPath)
    {
        var parts = contentPath.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return true;
        }

        foreach (var part in parts)
        {
            if (part.StartsWith('.'))
            {
                return true;
            }
        }

        var name = parts[^1];
        if (name.EndsWith('~') || (name.StartsWith('#') && name.EndsWith('#')) || name == "4913" || name.Contains("___jb_", StringComparison.Ordinal) || IsSedScratch(name))
        {
            return true;
        }

        foreach (var ext in ScratchExtensions)
        {
            if (name.EndsWith(ext, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets the changes noted so far (a reload made now reads them already).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _changed.Clear();
        }
    }

    /// <summary>"sed -i" writes "sedXXXXXX" beside the file and renames it over.</summary>
    private static bool IsSedScratch(string name)
    {
        if (name.Length != 9 || !name.StartsWith("sed", StringComparison.Ordinal))
        {
            return false;
        }

        foreach (var c in name.AsSpan(3))
        {
            if (!char.IsAsciiLetterOrDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Stops listening to the file system.</summary>
    public void Dispose() => _watcher?.Dispose();
}
