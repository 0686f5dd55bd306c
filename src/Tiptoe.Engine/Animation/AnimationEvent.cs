namespace Tiptoe.Engine.Animation;

/// <summary>
/// A call keyed in a clip: when the clip plays past <see cref="time"/>, the public operation
/// <see cref="method"/> of the first component on the animator's object that has one is called, with
/// <see cref="arg"/> (text read as the operation's string, number, bool or enum parameter) when given.
/// </summary>
public sealed class AnimationEvent
{
    public float time;

    public string method = string.Empty;

    public string? arg;
}
