/*
 * Checks that InputRecorder writes input as lines of JSON, a header and then one line per frame,
 * and that InputReplayer gives the same frames back. Recorders are fed by hand through Record or
 * hooked to the loop through Attach, and are disposed before their output is read. Input and
 * Screen are static, so the replay test resets both between recording and replaying. Further tests
 * cover header data, missing folders, malformed text and a disk that fills up.
 */
using System.Numerics;
using System.Text;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Tests.Controls;

public sealed class InputRecordingTests
{
    /// <summary>
    /// Gives six frames. InputState is a struct, so each assignment copies the frame before and
    /// then adds to it. Frame 0 is empty, W goes down in frame 1 and LeftShift in frame 2, and both
    /// are up again in frame 5.
    /// </summary>
    private static InputState[] Script()
    {
        var states = new InputState[6];
        states[1].Keys.Add(Key.W);
        states[2] = states[1];
        states[2].Keys.Add(Key.LeftShift);
        states[2].Pointer = new Vector2(123.456f, 0.1f);
        states[2].Buttons = PointerButtons.Primary;
        states[3] = states[2];
        // Values with many digits or a very small size, which would come back changed if the text
        // form rounded them.
        states[3].LeftStick = new Vector2(-0.3333333f, 1e-7f);
        states[3].Pad = GamepadButtons.A | GamepadButtons.DPadLeft;
        states[4] = states[3];
        states[4].Scroll = -2.5f;
        // Starts from an empty frame and not from frame 4, so keys, buttons and stick all let go
        // while the pointer stays where it was.
        states[5].Pointer = states[2].Pointer;
        states[5].Pressed.Add(Key.F12);
        return states;
    }

    [Fact]
    public void ARecording_ReplaysTheSameInputFrameByFrame()
    {
        using var world = new TestWorld();
        var states = Script();
        // Uneven frame times, ending with 0, which is allowed; only a negative time is refused.
        var durations = new[] { 1f / 60f, 1f / 30f, 0.0123f, 1f / 60f, 0.1f, 0f };
        var stream = new MemoryStream();
        var original = new List<(InputState State, bool WDown, bool ShiftUp, float Axis)>();
        using (var recorder = new InputRecorder(stream))
        {
            for (var i = 0; i < states.Length; i++)
            {
                // The size changes at the fourth frame, so the recording has to carry it in the
                // middle of a run.
                Screen.SetSize(i < 3 ? 1280 : 1920, i < 3 ? 720 : 1080);
                // The frame is set before it is recorded and read, and ticked last; the replay
                // loop below keeps the same order, so key-down and key-up answers can be compared.
                Input.SetFrame(states[i]);
                recorder.Record(Input.State, durations[i]);
                original.Add((Input.State, Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.LeftShift), Input.GetAxisRaw("Vertical")));
                world.Loop.Tick(durations[i]);
            }
        }

        // Without these resets the replay would start from the last recorded input and size, and
        // could pass without restoring them itself.
        Input.Reset();
        Screen.Reset();
        var text = Encoding.UTF8.GetString(stream.ToArray());
        var replayer = new InputReplayer(new StringReader(text));
        var replayed = new List<(InputState State, bool WDown, bool ShiftUp, float Axis)>();
        var seconds = new List<float>();
        var sizes = new List<(int, int)>();
        // TryNext puts the next frame into Input and Screen and hands out its frame time, until it
        // returns false at the end.
        while (replayer.TryNext(out var dt))
        {
            replayed.Add((Input.State, Input.GetKeyDown(Key.W), Input.GetKeyUp(Key.LeftShift), Input.GetAxisRaw("Vertical")));
            seconds.Add(dt);
            sizes.Add((Screen.Width, Screen.Height));
            world.Loop.Tick(dt);
        }

        Assert.Equal(original, replayed);
        Assert.Equal(durations, seconds);
        Assert.Equal(new[] { (1280, 720), (1280, 720), (1280, 720), (1920, 1080), (1920, 1080), (1920, 1080) }, sizes);
        Assert.True(replayer.IsFinished);
        // The last frame still had a pointer position and F12, so the input has been cleared once
        // the recording ran out.
        Assert.Equal(default, Input.State);
        // Unchanged values are not repeated: the last-but-one frame only adds the scroll.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(InputRecording.Header, lines[0]);
        Assert.Equal("{\"dt\":0.1,\"scroll\":-2.5}", lines[5]);
    }

    [Fact]
    public void AttachedRecorder_WritesWhatTheHostSetsBeforeEachFrame()
    {
        using var world = new TestWorld();
        var stream = new MemoryStream();
        var states = Script();
        var frame = 0;
        // The remainder keeps the index in range for the two frames run after the recorder is
        // gone, which take states 0 and 1 again.
        world.Loop.BeforeFrame.Add(() => Input.SetFrame(states[frame++ % states.Length]));
        using (var recorder = new InputRecorder(stream))
        {
            recorder.Attach();
            world.Frames(states.Length, 0.02f);
            Assert.Equal(states.Length, recorder.FrameCount);
        }

        // These frames come after Dispose, so the recording must still hold just the six from
        // before.
        world.Frames(2);
        var frames = new InputReplayer(new StringReader(Encoding.UTF8.GetString(stream.ToArray()))).Frames;
        Assert.Equal(states, frames.Select(f => f.State));
        Assert.All(frames, f => Assert.Equal(0.02f, f.FrameSeconds));
    }

    [Fact]
    public void ARecordingKeepsTheSceneAndOptionsOfItsRun_AndAFileWithoutThemReadsAsUnknown()
    {
        var stream = new MemoryStream();
        using (var recorder = new InputRecorder(stream, header: new InputRecordingHeader("scenes/sample", ["--scene-file", "scenes/sample"])))
        {
            recorder.Record(default, 0.5f);
        }

        var replayer = new InputReplayer(new StringReader(Encoding.UTF8.GetString(stream.ToArray())));
        // A header without scene and options still loads: the scene is null and the options are an
        // empty list, not null.
        var old = new InputReplayer(new StringReader(InputRecording.Header + "\n{\"dt\":0.5}\n"));

        Assert.Equal("scenes/sample", replayer.Header.Scene);
        Assert.Equal(new[] { "--scene-file", "scenes/sample" }, replayer.Header.Options);
        Assert.Equal(0.5f, Assert.Single(replayer.Frames).FrameSeconds);
        Assert.Null(old.Header.Scene);
        Assert.Empty(old.Header.Options);
        Assert.Single(old.Frames);
    }

    [Fact]
    public void ARecordingFileInAMissingFolder_MakesTheFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tiptoe-rec-" + Guid.NewGuid().ToString("N"));
        var path = Path.Combine(folder, "a", "b", "run.rec");
        try
        {
            // Disposing the recorder closes the file, so that it can be read back and the folder
            // deleted.
            using (var recorder = new InputRecorder(path))
            {
                recorder.Record(default, 0.25f);
            }

            Assert.Equal(0.25f, Assert.Single(new InputReplayer(path).Frames).FrameSeconds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("", "line 1")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":2}\n", "line 1")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\n{\"dt\":0.1}\n{\"keys\":[\"W\"]}\n", "line 3")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\n{\"dt\":0.1,\"keys\":[\"Hyper\"]}\n", "Hyper")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\n{\"dt\":0.1,\"keys\":[\"7\"]}\n", "line 2")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\n{\"dt\":-1}\n", "line 2")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\n{\"dt\":0.1,\"mouse\":1}\n", "mouse")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\n{\"dt\":0.1,\"pointer\":[1]}\n", "line 2")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1}\nnot json\n", "line 2")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1,\"scene\":3}\n", "line 1")]
    [InlineData("{\"tiptoe\":\"input\",\"version\":1,\"options\":\"--scene 1\"}\n", "line 1")]
    public void AMalformedRecording_IsRefusedNamingWhere(string text, string expected)
    {
        // The constructor reads the whole text, so a bad line is refused before any frame is
        // replayed.
        var e = Assert.Throws<FormatException>(() => new InputReplayer(new StringReader(text), "run.input"));

        Assert.Contains("run.input", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// The number is the room in bytes. Every frame line holds at least a dt, so 2000 frames need
    /// far more than even 1000 bytes.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(300)]
    [InlineData(1000)]
    public void ARecordingOnAFullDisk_StopsAndIsLoggedOnce_AndTheRunGoesOn(int room)
    {
        using var world = new TestWorld();
        var disk = new FullDisk(room);
        var recorder = new InputRecorder(disk, ownsStream: true, header: null);

        // Goes on recording long after the disk is full; a Record that threw would end the run
        // here.
        for (var i = 0; i < 2000; i++)
        {
            recorder.Record(default, 1f / 60f);
        }

        // Closing may try to write what is left to the full stream, and that must not throw
        // either.
        recorder.Dispose();

        Assert.True(recorder.Failed);
        Assert.True(recorder.FrameCount < 2000);
        Assert.Single(world.Errors, e => e.Contains("recording stopped"));
    }

    /// <summary>A stream with room for so many bytes, then the error a full disk gives.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            Check(count);
            base.Write(buffer, offset, count);
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Check(buffer.Length);
            // Uses the array form of the base class, because in a derived class MemoryStream's
            // span form calls back into the override above.
            base.Write(buffer.ToArray(), 0, buffer.Length);
        }

        public override void WriteByte(byte value)
        {
            Check(1);
            base.WriteByte(value);
        }

        private void Check(int count)
        {
            // Checked before writing, so a refused write leaves nothing behind: with room for 100
            // and 95 written, 5 more bytes fit and 6 throw.
            if (Length + count > room)
            {
                throw new IOException("No space left on device");
            }
        }
    }
}
