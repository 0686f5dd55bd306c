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

    public InputRecorder(string path)
        : this(File.Create(path), ownsStream: true)
    {
    }

    public InputRecorder(Stream stream, bool ownsStream = false)
    {
        _stream = stream;
        _ownsStream = ownsStream;
        _writer = new Utf8JsonWriter(stream, new JsonWriterOptions { SkipValidation = true });
        _stream.Write(InputRecording.Utf8.GetBytes(InputRecording.Header + "\n"));
        _onApplied = () => Record(Input.State, Time.UnscaledDeltaTime);
    }

    /// <summary>Frames written so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Writes one frame: its input, its real duration and the current <see cref="Screen"/> size.</summary>
    public void Record(in InputState state, float frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var frame = new InputFrame(state, frameSeconds, Screen.Width, Screen.Height);
        InputRecording.WriteFrame(_writer, frame, _previous);
        _writer.Flush();
        _writer.Reset();
        _stream.WriteByte((byte)'\n');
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
        _writer.Dispose();
        _stream.Flush();
        if (_ownsStream)
        {
            _stream.Dispose();
        }
    }
}
