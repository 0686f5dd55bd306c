namespace Tiptoe.Engine.Animation;

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string name = string.Empty;

    public AnimatorParameterType type = AnimatorParameterType.Float;

    /// <summary>The starting value: a number, or non-zero for a set bool.</summary>
    public float value;
}
