namespace Tiptoe.Engine.Services;

/// <summary>
/// The application log: info, warning and error lines to standard error, to a log file in the data
/// folder once <see cref="OpenFile"/> has been called (each line written through at once), and to any
/// extra sinks (tests read the lines).
/// </summary>
/// <remarks>Written from the frame loop; the file writer is guarded so that a worker thread may log too.</remarks>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogEntry>> Sinks = new();
    private static StreamWriter? _file;
    private static string? _path;

    /// <summary>The size past which the log file is rotated: it becomes <see cref="OldFileSuffix"/> (replacing the one before) and a new file starts.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Appended to the log file's name for the previous file a rotation keeps.</summary>
    public const string OldFileSuffix = ".1";

    /// <summary>Whether lines are echoed to standard error (on by default; tests switch it off).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Adds a sink that receives every line; returns a handle that removes it when disposed.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }

        return new SinkHandle(sink);
    }

    /// <summary>
    /// Starts appending to <paramref name="path"/>, creating its folder when needed; a file over
    /// <see cref="MaxFileBytes"/> is rotated first. A file that cannot be opened (a read-only folder, a
    /// folder in its place) leaves the game running without one: the console and the sinks keep every
    /// line, and one warning says why.
    /// </summary>
    /// <returns>Whether the file is open.</returns>
    public static bool OpenFile(string path)
    {
        string? failure = null;
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            _path = System.IO.Path.GetFullPath(path);
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                OpenLocked(rotateWhenFull: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _path = null;
                failure = e.Message;
            }
        }

        if (failure != null)
        {
            Warning($"The log file {path} cannot be written ({failure}); the game runs without it and logs to the console only");
        }

        return failure == null;
    }

    private static void OpenLocked(bool rotateWhenFull)
    {
        var info = new FileInfo(_path!);
        if (rotateWhenFull && info.Exists && info.Length > MaxFileBytes)
        {
            File.Move(_path!, _path + OldFileSuffix, overwrite: true);
        }

        var stream = new FileStream(_path!, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _file = new StreamWriter(stream) { AutoFlush = false };
    }

    /// <summary>Keeps the last few megabytes across runs and within a long one (an error logged every step would fill the disk).</summary>
    private static void RotateIfFull()
    {
        if (_file!.BaseStream.Position <= MaxFileBytes || _path == null)
        {
            return;
        }

        _file!.Dispose();
        _file = null;
        OpenLocked(rotateWhenFull: true);
    }

    /// <summary>Writes what is buffered to the log file.</summary>
    public static void Flush()
    {
        lock (Gate)
        {
            try
            {
                _file?.Flush();
            }
            catch (IOException e)
            {
                DropFile(e);
            }
        }
    }

    /// <summary>Flushes and closes the log file.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            try
            {
                _path = null;
                _file?.Dispose();
                _file = null;
            }
            catch (IOException e)
            {
                DropFile(e);
            }
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogEntry>[] sinks;
        lock (Gate)
        {
            if (WriteToConsole)
            {
                Console.Error.WriteLine(Prefix(level) + message);
            }

            if (_file != null)
            {
                try
                {
                    _file.Write(DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
                    _file.Write(' ');
                    _file.Write(Prefix(level));
                    _file.WriteLine(message);

                    // Every line is on disk as it is logged, so a run that is killed or crashes leaves
                    // its log; the game logs a few lines a second at most, so this costs nothing.
                    _file.Flush();
                    RotateIfFull();
                }
                catch (IOException e)
                {
                    DropFile(e);
                }
            }

            sinks = Sinks.Count == 0 ? Array.Empty<Action<LogEntry>>() : Sinks.ToArray();
        }

        var entry = new LogEntry(level, message);
        foreach (var sink in sinks)
        {
            sink(entry);
        }
    }

    /// <summary>
    /// Gives the file up when it cannot be written (a full disk): logging is called from the engine's own
    /// error handling, so it must never throw, and the console and the sinks still get every line.
    /// </summary>
    private static void DropFile(IOException e)
    {
        var file = _file;
        _file = null;
        _path = null;
        try
        {
            file?.Dispose();
        }
        catch (IOException)
        {
            // Closing flushes what is buffered, which fails the same way; the handle is released regardless.
        }

        if (WriteToConsole)
        {
            Console.Error.WriteLine($"[error] The log file cannot be written and is closed: {e.Message}");
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };

    private sealed class SinkHandle : IDisposable
    {
        private Action<LogEntry>? _sink;

        public SinkHandle(Action<LogEntry> sink) => _sink = sink;

        public void Dispose()
        {
            lock (Gate)
            {
                if (_sink != null)
                {
                    Sinks.Remove(_sink);
                    _sink = null;
                }
            }
        }
    }
}
