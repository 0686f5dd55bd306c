namespace Tiptoe.Engine.Events;

/// <summary>A callback list without arguments.</summary>
public sealed class CallbackList : CallbackListBase<Action>
{
    /// <summary>Calls every callback in order; an empty list does nothing.</summary>
    public void Invoke()
    {
        foreach (var callback in Items)
        {
            callback();
        }
    }
}
