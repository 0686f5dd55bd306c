using Tiptoe.Engine.Animation;

namespace Tiptoe.Engine.Sequences;

/// <summary>A clip placed on a clip track from <see cref="start"/> seconds.</summary>
public sealed class ClipSpan
{
    public float start;

    public AnimationClip? clip;

    public float speed = 1f;

    /// <summary>Seconds the span lasts; 0 for one play of the clip at its speed (a looping clip needs one).</summary>
    public float duration;

    internal double Length => duration > 0f ? duration : clip == null ? 0 : clip.Length / Math.Max(0.001f, speed);
}
