using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// A sound: a name and samples (interleaved when stereo) at a sample rate. Clips are made from sound
/// recipes in content (content/audio/NAME.sound, referred to as "audio/NAME.sound") and rendered once
/// when first loaded.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly Task<float[]>? _pending;
    private float[]? _samples;

    /// <summary>Makes a clip of <paramref name="samples"/> (interleaved when <paramref name="channels"/> is 2).</summary>
    public AudioClip(string name, float[] samples, int sampleRate, int channels)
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
    internal AudioClip(string name, int frames, int sampleRate, int channels, Task<float[]> samples)
        : this(name, [], sampleRate, channels)
    {
        _samples = null;
        _pending = samples;
        Frames = frames;
    }

    /// <summary>The clip's name (the recipe's file name without its extension, "menuMusic").</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The samples, interleaved by channel; waits for them when they are still being made.</summary>
    public ReadOnlySpan<float> Samples => _samples ??= _pending!.Result;

    /// <summary>Whether the samples are made; until then a voice of the clip waits at its start.</summary>
    public bool IsReady => _samples != null || _pending!.IsCompletedSuccessfully;

    /// <summary>The samples for the mixer; check <see cref="IsReady"/> first.</summary>
    internal float[] Data => _samples ??= _pending!.Result;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"AudioClip {Name}";
}
