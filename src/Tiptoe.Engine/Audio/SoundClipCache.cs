using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// Makes the clips of sound recipes once per launch, all of them side by side on worker threads from
/// the moment the game starts, and keeps what was made in a folder (the data folder's clips/) so the
/// next launch reads samples instead of synthesising them. A cached clip is found by a hash of the
/// recipe's text, its name and <see cref="SoundSynthesizer.Version"/>, so editing a recipe or the
/// synthesiser makes it anew. A cache that cannot be read or written is ignored.
/// </summary>
public static class SoundClipCache
{
    private const uint Magic = 0x32435454; // "TTC2": 16-bit samples

    private static readonly ConcurrentDictionary<string, Lazy<Made>> Clips = new(StringComparer.Ordinal);
    private static string? _folder;

    /// <summary>
    /// Whether a clip's samples may follow on a worker after its length is known (a voice of it waits at
    /// its start meanwhile). Only a window wants this: a headless run or a test waits for every clip, so
    /// that what plays when stays the same from run to run.
    /// </summary>
    public static bool SamplesLater { get; set; }

    /// <summary>
    /// Starts making every recipe under <paramref name="contentRoot"/> on worker threads, reading and
    /// writing cached clips in <paramref name="cacheFolder"/> (none: no cache on disk).
    /// </summary>
    public static Task Start(string contentRoot, string? cacheFolder)
    {
        _folder = cacheFolder;
        string[] files;
        try
        {
            files = Directory.GetFiles(contentRoot, "*" + SoundRecipeImporter.Extension, SearchOption.AllDirectories);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Task.CompletedTask;
        }

        var root = Path.GetFullPath(contentRoot);

        // The longest recipes first, so the music is not left for last.
        Array.Sort(files, static (a, b) => Size(b).CompareTo(Size(a)));
        return Task.Run(() => Parallel.ForEach(files, f => _ = Entry(ContentPath(root, f), Path.GetFullPath(f)).Value));
    }

    /// <summary>Forgets every clip made and the cache folder (a new launch, for tests).</summary>
    public static void Reset()
    {
        Clips.Clear();
        _folder = null;
        SamplesLater = false;
    }

    /// <summary>The clip of the recipe file, made at most once; its problems are added to <paramref name="errors"/>.</summary>
    internal static AudioClip? Get(string contentPath, string fullPath, IList<string> errors)
    {
        var made = Entry(contentPath, Path.GetFullPath(fullPath)).Value;
        foreach (var e in made.Errors)
        {
            errors.Add(e);
        }

        return made.Clip;
    }

    // A file written again since is a new entry.
    private static Lazy<Made> Entry(string contentPath, string fullPath) =>
        Clips.GetOrAdd($"{fullPath}|{Stamp(fullPath)}", _ => new Lazy<Made>(() => Make(contentPath, fullPath), LazyThreadSafetyMode.ExecutionAndPublication));

    private static string Stamp(string file)
    {
        try
        {
            var info = new FileInfo(file);
            return info.Exists ? $"{info.LastWriteTimeUtc.Ticks}:{info.Length}" : "none";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "none";
        }
    }

    private static Made Make(string contentPath, string fullPath)
    {
        var errors = new List<string>();
        string text;
        try
        {
            text = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Made(null, [$"the recipe could not be read: {e.Message}"]);
        }

        var name = SoundRecipeImporter.ClipName(contentPath);
        var cacheFile = _folder == null ? null : Path.Combine(_folder, Key(name, text) + ".clip");
        if (cacheFile != null && Read(name, cacheFile) is { } cached)
        {
            return new Made(cached, []);
        }

        var recipe = SoundRecipeImporter.Parse(text, errors);
        if (recipe == null)
        {
            return new Made(null, errors);
        }

        // A recipe with problems is made anew each time, so its problems are told each time.
        if (!SamplesLater)
        {
            var whole = SoundSynthesizer.Render(name, recipe, errors);
            if (errors.Count == 0 && cacheFile != null)
            {
                Write(whole, whole.Data, cacheFile);
            }

            return new Made(whole, errors);
        }

        var clip = SoundSynthesizer.RenderLater(name, recipe, errors, (made, samples) =>
        {
            if (errors.Count == 0 && cacheFile != null)
            {
                Write(made, samples, cacheFile);
            }
        });
        return new Made(clip, errors);
    }

    private static string Key(string name, string text)
    {
        var bytes = Encoding.UTF8.GetBytes($"{SoundSynthesizer.Version}\n{name}\n{text}");
        return Convert.ToHexString(SHA256.HashData(bytes))[..32].ToLowerInvariant();
    }

    private static AudioClip? Read(string name, string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(stream);
            if (stream.Length < 16 || reader.ReadUInt32() != Magic)
            {
                return null;
            }

            var rate = reader.ReadInt32();
            var channels = reader.ReadInt32();
            var count = reader.ReadInt32();
            if (rate is < 8000 or > 96000 || channels is not (1 or 2) || count <= 0 || count % channels != 0 || stream.Length != 16 + (2L * count))
            {
                return null;
            }

            var samples = new short[count];
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            return new AudioClip(name, samples, rate, channels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Write(AudioClip clip, short[] samples, string file)
    {
        var temporary = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(clip.SampleRate);
                writer.Write(clip.Channels);
                writer.Write(samples.Length);
                writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            }

            File.Move(temporary, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static long Size(string file)
    {
        try
        {
            return new FileInfo(file).Length;
        }
        catch (IOException)
        {
            return 0;
        }
    }

    private static string ContentPath(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    private sealed record Made(AudioClip? Clip, IReadOnlyList<string> Errors);
}
