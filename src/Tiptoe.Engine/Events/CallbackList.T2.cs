namespace Tiptoe.Engine.Events;

/// <summary>A callback list with 2 typed argument(s).</summary>
public sealed class CallbackList<T1, T2> : CallbackListBase<Action<T1, T2>>
{
    /// <summary>Calls every callback in order with the same arguments; an empty list does nothing.</summary>
    public void Invoke(T1 arg1, T2 arg2)
    {
        var items = BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i](arg1, arg2);
            }
        }
        finally
        {
            EndInvoke();
        }
    }
}
