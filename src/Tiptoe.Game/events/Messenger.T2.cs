/// <summary>The event bus for events with two arguments.</summary>
public static class Messenger<T, U>
{
    public static void AddListener(string eventType, Action<T, U> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void AddListener<R>(string eventType, Func<T, U, R> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action<T, U> handler) => MessengerInternal.RemoveListener(eventType, handler);

    /// <summary>
    /// Takes the same T, U and R as the AddListener call, since together they make up the delegate
    /// type handed on.
    /// </summary>
    public static void RemoveListener<R>(string eventType, Func<T, U, R> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType, T arg1, U arg2) => Broadcast(eventType, arg1, arg2, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<R>(string eventType, T arg1, U arg2, Action<R> returnCall) => Broadcast(eventType, arg1, arg2, returnCall, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast(string eventType, T arg1, U arg2, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Action<T, U>>(eventType);
        // With no list there is nothing to call, so the broadcast ends here without an error of
        // its own.
        if (invocationList == null)
        {
            return;
        }

        foreach (var callback in invocationList)
        {
            callback(arg1, arg2);
        }
    }

    /// <summary>
    /// R takes part in choosing the listeners: a broadcast with an Action&lt;int&gt; looks up
    /// Func&lt;T, U, int&gt;, while handlers added through the Action overload have another
    /// delegate type.
    /// </summary>
    public static void Broadcast<R>(string eventType, T arg1, U arg2, Action<R> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<T, U, R>>(eventType);
        if (invocationList == null)
        {
            return;
        }

        // returnCall runs once per handler and not at all when the list is null, so a caller must
        // not count on an answer.
        foreach (var callback in invocationList)
        {
            returnCall(callback(arg1, arg2));
        }
    }
}
