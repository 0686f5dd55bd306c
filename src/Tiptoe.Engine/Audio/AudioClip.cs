using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// A sound: a name and 16-bit samples (interleaved when stereo) at a sample rate. Clips are made from
/// sound recipes in content (content/audio/NAME.sound, referred to as "audio/NAME.sound") and rendered
/// once when first loaded.
/// </summary>
/// <remarks>
/// Samples are kept as 16-bit whole numbers (full scale <see cref="PcmScale"/>) rather than floats:
/// the music is most of the game's memory, and 16 bits are what a sound card plays anyway.
/// </remarks>
public sealed class AudioClip : Asset
{
    /// <summary>The 16-bit value of full scale: a sample of s stands for s / PcmScale.</summary>
    public const float PcmScale = 32768f;

    private readonly Task<short[]>? _pending;
    private short[]? _samples;

    /// <summary>Makes a clip of <paramref name="samples"/> (−1 to 1, interleaved when <paramref name="channels"/> is 2), kept as 16-bit.</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
        : this(name, ToPcm(samples), sampleRate, channels)
    {
    }

    /// <summary>Makes a clip of 16-bit <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2); the clip keeps the array.</summary>
    public AudioClip(string name, short[] samples, int sampleRate, int channels)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        }

        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate is positive");
        }

        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Frames = samples.Length / channels;
    }

    /// <summary>A clip of <paramref name="frames"/> whose samples are still being made by <paramref name="samples"/>.</summary>
    internal AudioClip(string name, int frames, int sampleRate, int channels, Task<short[]> samples)
        : this(name, Array.Empty<short>(), sampleRate, channels)
    {
        _samples = null;
        _pending = samples;
        Frames = frames;
    }

    /// <summary>The clip's name (the recipe's file name without its extension, "menuMusic").</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The 16-bit samples, interleaved by channel; waits for them when they are still being made.</summary>
    public ReadOnlySpan<short> Samples => Data;

    /// <summary>Whether the samples are made; until then a voice of the clip waits at its start.</summary>
    public bool IsReady => _samples != null || _pending!.IsCompletedSuccessfully;

    /// <summary>The samples for the mixer and the cache; check <see cref="IsReady"/> first.</summary>
    internal short[] Data => _samples ??= _pending!.Result;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>A copy of the samples as −1 to 1, for tools and tests (it allocates).</summary>
    public float[] ToFloats()
    {
        var pcm = Samples;
        var floats = new float[pcm.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            floats[i] = pcm[i] / PcmScale;
        }

        return floats;
    }

    /// <summary>The 16-bit value of <paramref name="sample"/> (−1 to 1), rounded and held within range.</summary>
    public static short ToPcm(float sample) => (short)Math.Clamp(MathF.Round(sample * PcmScale), short.MinValue, short.MaxValue);

    public override string ToString() => $"AudioClip {Name}";

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = ToPcm(samples[i]);
        }

        return pcm;
    }
}
