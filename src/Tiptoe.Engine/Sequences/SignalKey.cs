namespace Tiptoe.Engine.Sequences;

/// <summary>
/// One call of a signal track: at <see cref="time"/> the bound component's public operation
/// <see cref="method"/> is called, with <see cref="arg"/> when it takes one.
/// </summary>
/// <remarks>
/// The argument is written as text and read as the operation's parameter type: a number, true or
/// false, an enum name, or, for an object, component, transform or asset parameter, the name of a
/// director binding (the point to walk to, the material to wear).
/// </remarks>
public sealed class SignalKey
{
    public float time;

    public string method = string.Empty;

    /// <summary>The argument as text; null for an operation without parameters.</summary>
    public string? arg;
}
