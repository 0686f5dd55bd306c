namespace Tiptoe.Engine.Events;

/// <summary>One entry of a scene-configured callback list: a target, an operation and an optional fixed argument.</summary>
public sealed class SceneCallbackEntry
{
    public SceneCallbackEntry(object target, string method, object? argument, bool hasArgument, Action bound)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = hasArgument;
        Bound = bound;
    }

    /// <summary>The scene object or component the operation is called on.</summary>
    public object Target { get; }

    /// <summary>The operation's name.</summary>
    public string Method { get; }

    /// <summary>The fixed argument (bool, int, float, string, object or asset reference), when the operation takes one.</summary>
    public object? Argument { get; }

    public bool HasArgument { get; }

    /// <summary>The delegate bound once at load.</summary>
    public Action Bound { get; }
}
