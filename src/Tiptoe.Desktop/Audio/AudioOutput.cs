using Raylib_cs;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Services;

namespace Tiptoe.Desktop.Audio;

/// <summary>
/// Feeds the engine's mixed sound to the sound device through a Raylib audio stream of stereo float
/// samples, refilled from the frame loop: each frame, every device buffer that has been played is
/// mixed again (a few at most, so a long frame cannot make the loop spin).
/// </summary>
/// <remarks>
/// Mixing stays on the main thread because the mixer reads audio sources as the game changes them;
/// the price is a little latency (two buffers of <see cref="BufferFrames"/> frames, about 90 ms).
/// </remarks>
internal sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Frames per device buffer: long enough to cover a slow frame, short enough to keep sounds prompt.</summary>
    private const int BufferFrames = 2048;

    private const int MaxRefillsPerFrame = 3;

    private readonly SoundMixer _mixer;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _disposed;

    private AudioOutput(SoundMixer mixer, AudioStream stream)
    {
        _mixer = mixer;
        _stream = stream;
    }

    /// <summary>Opens the sound device for <paramref name="loop"/>'s mixer; null (the game runs silent) when there is none. Call after the window exists.</summary>
    public static AudioOutput? TryOpen(GameLoop loop)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("No sound device could be opened; the game runs silent.");
            return null;
        }

        var mixer = loop.GetSystem<AudioSystem>().Mixer;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)mixer.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Log.Warning("The sound device refused a stream of stereo float samples; the game runs silent.");
            Raylib.CloseAudioDevice();
            return null;
        }

        var output = new AudioOutput(mixer, stream);
        mixer.OutputAttached = true;
        output.Update();
        Raylib.PlayAudioStream(stream);
        Log.Info($"Sound: {mixer.SampleRate} Hz stereo, {BufferFrames}-frame buffers.");
        return output;
    }

    /// <summary>Called once per frame by the window: tops up the device's buffers.</summary>
    public void Update()
    {
        for (var i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            _mixer.Render(_buffer);
            fixed (float* samples = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _mixer.OutputAttached = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
