namespace Tiptoe.Engine.Animation;

/// <summary>
/// A state of a controller: a clip, or a blend of clips along a float parameter, played at a speed,
/// with the transitions that leave it and the behaviours told when it is entered and left.
/// </summary>
public sealed class AnimatorState
{
    public string name = string.Empty;

    /// <summary>The clip the state plays; ignored when <see cref="blend"/> has entries.</summary>
    public AnimationClip? clip;

    /// <summary>Playing speed; 1 is the clip's own pace.</summary>
    public float speed = 1f;

    /// <summary>A float parameter that multiplies the speed, when named.</summary>
    public string speedParameter = string.Empty;

    /// <summary>The float parameter that places the state between the clips of <see cref="blend"/>.</summary>
    public string blendParameter = string.Empty;

    /// <summary>Clips blended along <see cref="blendParameter"/> by their thresholds (a one-dimensional blend).</summary>
    public List<BlendMotion> blend = new();

    public List<AnimatorTransition> transitions = new();

    /// <summary>Told when the state is entered and left; each animator gets its own copies.</summary>
    public List<AnimationStateBehaviour> behaviours = new();

    internal int SpeedParameterIndex = -1;
    internal int BlendParameterIndex = -1;
}
