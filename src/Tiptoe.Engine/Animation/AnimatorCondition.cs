namespace Tiptoe.Engine.Animation;

/// <summary>One condition of a transition: <c>{ "parameter": "Speed", "mode": "Greater", "threshold": 0.1 }</c>; the mode defaults to If.</summary>
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;

    public AnimatorConditionMode mode = AnimatorConditionMode.If;

    public float threshold;

    internal int ParameterIndex = -1;
}
