using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// A sound: a name and samples (interleaved when stereo) at a sample rate. Clips are made from sound
/// recipes in content (content/audio/NAME.sound, referred to as "audio/NAME.sound") and rendered once
/// when first loaded.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] _samples;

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
    }

    /// <summary>The clip's name (the recipe's file name without its extension, "menuMusic").</summary>
    public string Name { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal float[] Data => _samples;

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"AudioClip {Name}";
}
