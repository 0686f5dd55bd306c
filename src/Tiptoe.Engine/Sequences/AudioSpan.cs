using Tiptoe.Engine.Audio;

namespace Tiptoe.Engine.Sequences;

/// <summary>A sound an audio track plays once at <see cref="start"/> seconds.</summary>
public sealed class AudioSpan
{
    public float start;

    public AudioClip? clip;

    public float volume = 1f;
}
