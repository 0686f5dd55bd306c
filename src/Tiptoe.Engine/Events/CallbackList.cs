namespace Tiptoe.Engine.Events;

/// <summary>A callback list without arguments.</summary>
public sealed class CallbackList : CallbackListBase<Action>
{
    /// <summary>Calls every callback in order; an empty list does nothing.</summary>
    public void Invoke()
    {
        var items = BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                items[i]();
            }
        }
        finally
        {
            EndInvoke();
        }
    }

    /// <summary>Calls every callback in order; one that throws is logged naming <paramref name="what"/> and the rest still run (for callbacks the engine invokes).</summary>
    internal void InvokeLogged(string what)
    {
        var items = BeginInvoke(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var callback = items[i];
                try
                {
                    callback();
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
