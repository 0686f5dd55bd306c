namespace Tiptoe.Engine.Animation;

/// <summary>One clip of a blended state and the parameter value at which it plays alone.</summary>
public sealed class BlendMotion
{
    public AnimationClip? clip;

    public float threshold;
}
