namespace Tiptoe.Engine.Events;

/// <summary>A callback list with 1 typed argument(s).</summary>
public sealed class CallbackList<T> : CallbackListBase<Action<T>>
{
    /// <summary>Calls every callback in order with the same arguments; an empty list does nothing.</summary>
    public void Invoke(T arg)
    {
        var items = BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i](arg);
            }
        }
        finally
        {
            EndInvoke();
        }
    }

    /// <summary>Calls every callback in order; one that throws is logged naming <paramref name="what"/> and the rest still run (for callbacks the engine invokes).</summary>
    internal void InvokeLogged(T arg, string what)
    {
        var items = BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var callback = items[i];
                try
                {
                    callback(arg);
                }
                catch (Exception e)
                {
                    Services.Log.Error($"Exception in {what} ({callback.Method.DeclaringType?.Name}.{callback.Method.Name}): {e}");
                }
            }
        }
        finally
        {
            EndInvoke();
        }
    }
}
