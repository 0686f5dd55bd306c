namespace Tiptoe.Engine.Events;

/// <summary>A callback list with 3 typed argument(s).</summary>
public sealed class CallbackList<T1, T2, T3> : CallbackListBase<Action<T1, T2, T3>>
{
    /// <summary>Calls every callback in order with the same arguments; an empty list does nothing.</summary>
    public void Invoke(T1 arg1, T2 arg2, T3 arg3)
    {
        var items = BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i](arg1, arg2, arg3);
            }
        }
        finally
        {
            EndInvoke();
        }
    }
}
