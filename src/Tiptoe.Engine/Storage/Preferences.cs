using System.Globalization;
using System.Text.Json;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Storage;

/// <summary>
/// The player's preferences: string and integer values by key, kept in memory and written as one JSON
/// object to a file (prefs.json in the data folder) when <see cref="Save"/> is called.
/// </summary>
/// <remarks>
/// A key holds either a string or an integer; reading it as the other kind answers the default. The
/// file is written to a temporary file beside it and renamed over the old one, so a crash mid-write
/// leaves the previous file. A file that cannot be read is moved aside (prefs.json.corrupt-YYYYMMDD-HHMMSS),
/// logged as an error, and the store starts empty: nothing the player had is deleted.
/// Used from the frame loop only.
/// </remarks>
public sealed class Preferences
{
    /// <summary>The name of the preferences file in the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>Appended to the file's path for the temporary file a save writes first.</summary>
    public const string TempSuffix = ".tmp";

    /// <summary>Appended to a key whose value in the file was of neither kind: the value is kept there as its JSON text.</summary>
    public const string UnreadableSuffix = ".unreadable";

    private readonly SortedDictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _unreadableInPlace;

    /// <summary>A store in memory only: <see cref="Save"/> writes nothing (tools, tests).</summary>
    public Preferences()
    {
    }

    /// <summary>A store over the file at <paramref name="filePath"/>, read now when it exists.</summary>
    public Preferences(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    /// <summary>The store the game uses; the session sets it over the data folder. In memory until then.</summary>
    public static Preferences Current { get; set; } = new();

    /// <summary>The file the store saves to; null for a store in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Where the unreadable file found at start was moved to, if there was one.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>The store over prefs.json in <paramref name="dataFolder"/>.</summary>
    public static Preferences InFolder(string dataFolder) => new(Path.Combine(dataFolder, FileName));

    /// <summary>The string under <paramref name="key"/>; "" when it is missing or holds an integer.</summary>
    public string GetString(string key) => GetString(key, string.Empty);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds an integer.</summary>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing what it held.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _values[key] = value;
    }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing what it held.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
    }

    /// <summary>Whether <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/> and its value.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => _values.Clear();

    /// <summary>Every key in the store, in ordinal order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// Writes the whole store to its file now, through a temporary file renamed over the old one.
    /// A failed write is logged and leaves the old file as it was.
    /// </summary>
    /// <returns>Whether the file now holds the store (always true in memory).</returns>
    public bool Save()
    {
        if (FilePath == null)
        {
            return true;
        }

        if (_unreadableInPlace)
        {
            Log.Error($"Preferences are not saved: {FilePath} could not be read nor moved aside, and saving would replace it");
            return false;
        }

        var temp = FilePath + TempSuffix;
        var created = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var target = Target();

            // Whatever is at the temporary name (a crash's half file, a link planted there) goes, and the
            // file is made new: opening an existing one would write through a link to wherever it points.
            if (File.Exists(temp) || new FileInfo(temp).LinkTarget != null)
            {
                File.Delete(temp);
            }

            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = ReadableJson.Encoder }))
                {
                    Write(writer);
                }

                // On disk before the rename, or a power cut could leave an empty file under the real name.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            if (created)
            {
                TryDelete(temp);
            }

            return false;
        }
    }

    /// <summary>
    /// The file a save replaces: the preferences file, or the file its link points to when that stays
    /// inside the data folder (a player's own arrangement, kept as a link).
    /// </summary>
    /// <exception cref="IOException">The link points out of the data folder, where the game writes nothing.</exception>
    private string Target()
    {
        var info = new FileInfo(FilePath!);
        if (info.LinkTarget == null)
        {
            return FilePath!;
        }

        var folder = Path.TrimEndingDirectorySeparator(Path.GetDirectoryName(FilePath)!) + Path.DirectorySeparatorChar;
        var final = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        if (final == null || !Path.GetFullPath(final).StartsWith(folder, StringComparison.Ordinal))
        {
            throw new IOException($"{FilePath} is a link to {info.LinkTarget}, outside the data folder; the game writes only inside it");
        }

        return Path.GetFullPath(final);
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            if (value is int i)
            {
                writer.WriteNumber(key, i);
            }
            else
            {
                writer.WriteString(key, (string)value);
            }
        }

        writer.WriteEndObject();
    }

    private void Load()
    {
        // A dangling link is no file, yet it is the player's: it is set aside like an unreadable one.
        if (!File.Exists(FilePath) && !Directory.Exists(FilePath) && new FileInfo(FilePath!).LinkTarget == null)
        {
            return;
        }

        try
        {
            var bytes = DataFile.Read(FilePath!);

            // A file saved by a text editor may start with a byte-order mark; it is still the player's file.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith("\uFEFF"u8))
            {
                text = text[3..];
            }

            foreach (var (key, reason) in Read(text, _values))
            {
                Log.Error($"Preferences in {FilePath}: \"{key}\" {reason}; the value is kept under \"{KeepAside(key)}\" and the rest is read");
            }
        }
        // InvalidOperationException: a key or string that is not UTF-8, or a lone surrogate, which the
        // parser accepts and only reading the text refuses.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            SetAside(e is JsonException json ? Content.JsonFile.Describe(json) : e.Message);
        }
    }

    /// <summary>
    /// Reads the file's object value by value; a value that is neither a string nor a 32-bit integer is
    /// put under its key as the JSON text it holds and returned with the reason, to be kept aside on its own.
    /// </summary>
    /// <exception cref="FormatException">The file is not an object.</exception>
    private static List<(string Key, string Reason)> Read(ReadOnlyMemory<byte> bytes, SortedDictionary<string, object> into)
    {
        var odd = new List<(string Key, string Reason)>();
        using var doc = JsonDocument.Parse(bytes, Content.JsonFile.Options);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the file holds {doc.RootElement.ValueKind}, not an object");
        }

        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.String:
                    into[p.Name] = p.Value.GetString()!;
                    break;
                case JsonValueKind.Number when p.Value.TryGetInt32(out var i):
                    into[p.Name] = i;
                    break;
                default:
                    into[p.Name] = p.Value.GetRawText();
                    odd.Add((p.Name, $"holds {Shorten(p.Value.GetRawText())}, neither a string nor an integer"));
                    break;
            }
        }

        return odd;
    }

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..77] + "...";

    /// <summary>Moves the value of <paramref name="key"/> to a key of its own (the first free or equal one) and returns that key.</summary>
    private string KeepAside(string key)
    {
        var raw = (string)_values[key];
        _values.Remove(key);
        var aside = key + UnreadableSuffix;
        for (var n = 2; _values.TryGetValue(aside, out var held) && !Equals(held, raw); n++)
        {
            aside = $"{key}{UnreadableSuffix}-{n}";
        }

        _values[aside] = raw;
        return aside;
    }

    private void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.corrupt-{stamp}";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.corrupt-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath!, aside);
            SetAsidePath = aside;
            Log.Error($"Preferences in {FilePath} could not be read ({reason}); kept as {aside}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadableInPlace = true;
            Log.Error($"Preferences in {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); starting from defaults");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is overwritten by the next save anyway.
        }
    }
}
