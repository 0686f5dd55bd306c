using System.Text.Json;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Controls;

/// <summary>
/// Writes every frame's input to a recording file (see <see cref="InputRecording"/> for the format),
/// flushed on <see cref="Dispose"/>. Either call <see cref="Record"/> yourself once per frame, or
/// <see cref="Attach"/> to record each state as <see cref="Input.SetFrame"/> applies it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly Stream _stream;
    private readonly Utf8JsonWriter _writer;
    private readonly bool _ownsStream;
    private readonly Action _onApplied;
    private InputFrame _previous;
    private bool _attached;
    private bool _disposed;

    /// <summary>Starts a recording file, making its folder when missing.</summary>
    /// <exception cref="IOException">The file cannot be made.</exception>
    public InputRecorder(string path, InputRecordingHeader? header = null)
        : this(Create(path), ownsStream: true, header)
    {
    }

    /// <summary>Starts a recording on <paramref name="stream"/>, with the header's knowledge of the run when given.</summary>
    public InputRecorder(Stream stream, bool ownsStream = false, InputRecordingHeader? header = null)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _writer = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
        if (header == null || (header.Scene == null && header.Options.Count == 0))
        {
            _stream.Write(InputRecording.Utf8.GetBytes(InputRecording.Header));
        }
        else
        {
            InputRecording.WriteHeader(_writer, header);
            _writer.Flush();
            _writer.Reset();
        }

        _stream.WriteByte((byte)'\n');
        _onApplied = () => Record(Input.State, Time.UnscaledDeltaTime);
    }

    private static FileStream Create(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);

        // Write-only: a recording into a pipe opened for reading as well would be its own reader, and
        // once the real one went away the run would wait for ever on a full pipe instead of failing.
        return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Whether a write failed (a full disk) and recording stopped; the run goes on without it.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// Writes one frame: its input, its real duration and the current <see cref="Screen"/> size. A write
    /// that fails stops the recording, logged once; the game is not ended for its recording.
    /// </summary>
    public void Record(in InputState state, float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Failed)
        {
            return;
        }

        var frame = new InputFrame(state, frameSeconds, Screen.Width, Screen.Height);
        try
        {
            InputRecording.WriteFrame(_writer, frame, _previous);
            _writer.Flush();
            _writer.Reset();
            _stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed = true;
            _writer.Reset();
            Services.Log.Error($"The recording stopped after {FrameCount} frames: {e.Message}; the game goes on without it");
            return;
        }

        _previous = frame;
        FrameCount++;
    }

    /// <summary>
    /// Records each state when <see cref="Input.SetFrame"/> applies it, with <see cref="Time.UnscaledDeltaTime"/>
    /// as its duration; so set input from <see cref="GameLoop.BeforeFrame"/>, when that already holds the frame's duration.
    /// </summary>
    public void Attach()
    {
        if (!_attached)
        {
            _attached = true;
            Input.Applied.Add(_onApplied);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        if (_attached)
        {
            Input.Applied.Remove(_onApplied);
        }

        _disposed = true;
        try
        {
            _writer.Dispose();
            _stream.Flush();
            if (_ownsStream)
            {
                _stream.Dispose();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What the recording holds is all it can hold; the quit save after it must still run.
            Failed = true;
            Services.Log.Error($"The recording could not be closed: {e.Message}");
        }
    }
}
