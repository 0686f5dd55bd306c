namespace Tiptoe.Engine.Events;

/// <summary>A callback list with 1 typed argument(s).</summary>
public sealed class CallbackList<T> : CallbackListBase<Action<T>>
{
    /// <summary>Calls every callback in order with the same arguments; an empty list does nothing.</summary>
    public void Invoke(T arg)
    {
        foreach (var callback in Items)
        {
            callback(arg);
        }
    }
}
