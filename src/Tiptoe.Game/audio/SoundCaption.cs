using Tiptoe.Engine.Audio;

/// <summary>One entry of a <see cref="CaptionSet"/>: the clip, and the phrase that is written while it plays.</summary>
public class SoundCaption
{
    public AudioClip? clip;

    /// <summary>The phrase name in the language files ("CaptionScream").</summary>
    public string phrase = string.Empty;
}
