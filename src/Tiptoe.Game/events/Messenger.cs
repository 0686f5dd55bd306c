/// <summary>The process-wide event bus, for events without arguments (the ones the game uses).</summary>
public static class Messenger
{
    public static void AddListener(string eventType, Action handler) => MessengerInternal.AddListener(eventType, handler);

    public static void AddListener<R>(string eventType, Func<R> handler) => MessengerInternal.AddListener(eventType, handler);

    public static void RemoveListener(string eventType, Action handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void RemoveListener<R>(string eventType, Func<R> handler) => MessengerInternal.RemoveListener(eventType, handler);

    public static void Broadcast(string eventType) => Broadcast(eventType, MessengerInternal.DEFAULT_MODE);

    public static void Broadcast<R>(string eventType, Action<R> returnCall) => Broadcast(eventType, returnCall, MessengerInternal.DEFAULT_MODE);

    /// <summary>Calls every listener of a snapshot taken before the first call; a listener's exception ends the broadcast.</summary>
    public static void Broadcast(string eventType, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Action>(eventType);
        if (invocationList == null)
        {
            return;
        }

        foreach (var callback in invocationList)
        {
            callback();
        }
    }

    /// <summary>Calls every listener in turn and hands each result to <paramref name="returnCall"/> before the next listener runs.</summary>
    public static void Broadcast<R>(string eventType, Action<R> returnCall, MessengerMode mode)
    {
        MessengerInternal.OnBroadcasting(eventType, mode);
        var invocationList = MessengerInternal.GetInvocationList<Func<R>>(eventType);
        if (invocationList == null)
        {
            return;
        }

        foreach (var callback in invocationList)
        {
            returnCall(callback());
        }
    }
}
