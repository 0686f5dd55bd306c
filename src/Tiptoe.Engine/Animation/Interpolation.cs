namespace Tiptoe.Engine.Animation;

/// <summary>How a track moves between two keys.</summary>
public enum Interpolation
{
    /// <summary>Straight from one key to the next (flags and whole numbers always step).</summary>
    Linear,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
