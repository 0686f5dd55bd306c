using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Controls;

/// <summary>
/// Plays a recording back into <see cref="Input"/> frame by frame. A headless run does
/// <c>while (replayer.TryNext(out var dt)) loop.Tick(dt);</c>, so each frame gets the recorded input,
/// duration and screen size.
/// </summary>
public sealed class InputReplayer
{
    private readonly List<InputFrame> _frames;
    private int _next;

    /// <summary>Reads a recording file; throws <see cref="FormatException"/> naming the bad line.</summary>
    public InputReplayer(string path)
    {
        using var reader = new StreamReader(path, InputRecording.Utf8);
        _frames = InputRecording.Read(reader, path, out var header);
        Header = header;
    }

    /// <summary>Reads a recording from <paramref name="reader"/>; <paramref name="name"/> is what errors call it.</summary>
    public InputReplayer(TextReader reader, string name = "recording")
    {
        _frames = InputRecording.Read(reader, name, out var header);
        Header = header;
    }

    /// <summary>What the recording says of the run it was made in.</summary>
    public InputRecordingHeader Header { get; }

    /// <summary>All recorded frames.</summary>
    public IReadOnlyList<InputFrame> Frames => _frames;

    /// <summary>Index of the next frame to play.</summary>
    public int Position => _next;

    public bool IsFinished => _next >= _frames.Count;

    /// <summary>Applies the next frame's input and screen size; false when the recording has ended (input is then released).</summary>
    public bool TryNext(out float frameSeconds)
    {
        if (_next >= _frames.Count)
        {
            frameSeconds = 0f;
            if (_next == _frames.Count)
            {
                _next++;
                Input.SetFrame(default);
            }

            return false;
        }

        var f = _frames[_next++];
        if (f.ScreenWidth > 0 && f.ScreenHeight > 0)
        {
            Screen.SetSize(f.ScreenWidth, f.ScreenHeight);
        }

        Input.SetFrame(f.State);
        frameSeconds = f.FrameSeconds;
        return true;
    }
}
