using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tiptoe.Engine.Services;

/// <summary>
/// The analytics service: a dependency check at launch that answers on a worker thread, and events
/// sent by name. Sent events are appended to analytics.jsonl in the data folder, one JSON line each
/// with a UTC timestamp. Nothing leaves the machine.
/// </summary>
public sealed class Analytics
{
    // Without a byte-order mark: appending to an empty file would otherwise put one before the first line.
    private static readonly Encoding Utf8NoMark = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly string? _logPath;
    private readonly List<string> _sent = new();

    /// <param name="logPath">The analytics.jsonl file; null keeps events in memory only.</param>
    /// <param name="enabled">False (for --no-analytics) sends nothing.</param>
    public Analytics(string? logPath, bool enabled = true)
    {
        _logPath = logPath;
        Enabled = enabled;
    }

    /// <summary>The service of the running game.</summary>
    public static Analytics Current { get; set; } = new(null);

    /// <summary>Whether events are sent; switched off by --no-analytics or a failed check.</summary>
    public bool Enabled { get; set; }

    /// <summary>Replaces the dependency check (tests make it fail, hang or answer late).</summary>
    public Func<Task<AnalyticsStatus>>? CheckOverride { get; set; }

    /// <summary>The names of the events sent in this run, in order.</summary>
    public IReadOnlyList<string> Sent
    {
        get
        {
            lock (_gate)
            {
                return _sent.ToArray();
            }
        }
    }

    /// <summary>Checks that events can be recorded; the task completes on a worker thread.</summary>
    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync()
    {
        if (CheckOverride != null)
        {
            return CheckOverride();
        }

        return Task.Run(() =>
        {
            if (_logPath == null)
            {
                return AnalyticsStatus.Available;
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_logPath))!);
                using (new FileStream(_logPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
                {
                }

                return AnalyticsStatus.Available;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return AnalyticsStatus.UnavailableStorage;
            }
        });
    }

    /// <summary>Sends an event without parameters.</summary>
    public void SendEvent(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Enabled)
        {
            return;
        }

        lock (_gate)
        {
            _sent.Add(name);
            if (_logPath == null)
            {
                return;
            }

            try
            {
                File.AppendAllText(_logPath, Line(name), Utf8NoMark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Analytics event {name} not recorded: {e.Message}");
            }
        }
    }

    private static string Line(string name)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
