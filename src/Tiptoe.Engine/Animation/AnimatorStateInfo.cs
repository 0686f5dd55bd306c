namespace Tiptoe.Engine.Animation;

/// <summary>What an animator is playing in a state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
    }

    /// <summary>The state's name; empty when the animator plays nothing.</summary>
    public string Name { get; }

    /// <summary>Plays of the state's clip so far: 0.5 is half way through the first, 2 the end of the second.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }

    public bool IsName(string name) => Name == name;
}
