namespace Tiptoe.Engine.Audio;

/// <summary>An exposed parameter of a mixer: a volume in decibels that game code sets by name.</summary>
public sealed class AudioMixerParameter
{
    public string name = string.Empty;

    /// <summary>Decibels; 0 leaves the sound as it is, −80 or below is silence.</summary>
    public float value;
}
