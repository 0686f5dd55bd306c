/// <summary>The event bus for events with three arguments.</summary>
public static class Messenger<T, U, V>
{
    /// <summary>
    /// The order of T, U and V is part of the delegate type: Action&lt;int, string, bool&gt; and
    /// Action&lt;string, int, bool&gt; differ, so adding, removing and broadcasting must agree on
    /// it.
    /// </summary>
    public static void AddListener(string eventType, Action<T, U, V> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void AddListener<R>(string eventType, Func<T, U, V, R> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action<T, U, V> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<R>(string eventType, Func<T, U, V, R> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType, T arg1, U arg2, V arg3) => Broadcast(eventType, arg1, arg2, arg3, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<R>(string eventType, T arg1, U arg2, V arg3, Action<R> returnCall) => Broadcast(eventType, arg1, arg2, arg3, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, U arg2, V arg3, MessengerMode mode)
    {
        // Stays ahead of the lookup, so the mode is dealt with before any handler has run.
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Action<T, U, V>>(eventType);
        if (invocationList == null)
        {
            return;
        }

        // Handlers get the same three values; when one is a mutable object, a change made by one
        // handler is seen by the next.
        foreach (var callback in invocationList)
        {
            callback(arg1, arg2, arg3);
        }
    }

    public static void Broadcast<R>(string eventType, T arg1, U arg2, V arg3, Action<R> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<T, U, V, R>>(eventType);
        if (invocationList == null)
        {
            return;
        }

        // An exception from a handler or from returnCall ends the loop: answers already delivered
        // stand, and later handlers are skipped.
        foreach (var callback in invocationList)
        {
            returnCall(callback(arg1, arg2, arg3));
        }
    }
}
