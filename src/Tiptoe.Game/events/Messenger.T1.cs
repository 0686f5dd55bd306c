/// <summary>The event bus for events with one argument.</summary>
public static class Messenger<T>
{
    public static void AddListener(string eventType, Action<T> handler) => MessengerInternal.AddListener(eventType, handler);

    /// <summary>
    /// A handler that returns a value registers as Func&lt;T, R&gt;, the delegate type that only
    /// the Broadcast overloads with a returnCall ask for.
    /// </summary>
    public static void AddListener<R>(string eventType, Func<T, R> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action<T> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<R>(string eventType, Func<T, R> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType, T arg1) => Broadcast(eventType, arg1, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<R>(string eventType, T arg1, Action<R> returnCall) => Broadcast(eventType, arg1, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, MessengerMode mode)
    {
        // Runs before the lookup and is the one step that receives the mode; nothing after it
        // looks at the mode again.
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Action<T>>(eventType);
        if (invocationList == null)
        {
            return;
        }

        // Handlers run synchronously in list order, and an exception from one leaves the loop, so
        // the handlers after it are not called.
        foreach (var callback in invocationList)
        {
            callback(arg1);
        }
    }

    public static void Broadcast<R>(string eventType, T arg1, Action<R> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<T, R>>(eventType);
        if (invocationList == null)
        {
            return;
        }

        // Each answer goes to returnCall before the next handler runs: two handlers returning 3
        // and 5 give returnCall(3), then returnCall(5).
        foreach (var callback in invocationList)
        {
            returnCall(callback(arg1));
        }
    }
}
