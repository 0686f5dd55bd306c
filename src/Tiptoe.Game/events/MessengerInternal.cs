using System.Text;

/// <summary>
/// The event table of the bus and its rules: every event name has no entry, or one with a non-empty
/// ordered list of listeners that all share one signature (their delegate type).
/// </summary>
public static class MessengerInternal
{
    /// <summary>The listeners of each event name (exact, case-sensitive), in the order they were added.</summary>
    public static readonly Dictionary<string, List<Delegate>> eventTable = new(StringComparer.Ordinal);

    /// <summary>The mode of every broadcast that does not name one.</summary>
    public static readonly MessengerMode DEFAULT_MODE = MessengerMode.REQUIRE_LISTENER;

    public static void AddListener(string eventType, Delegate listener)
    {
        OnListenerAdding(eventType, listener);
        eventTable[eventType].Add(listener);
    }

    public static void RemoveListener(string eventType, Delegate listener)
    {
        OnListenerRemoving(eventType, listener);
        var list = eventTable[eventType];
        var index = list.FindLastIndex(d => d.Equals(listener));
        if (index >= 0)
        {
            list.RemoveAt(index);
        }

        OnListenerRemoved(eventType);
    }

    /// <summary>A new array of the event's listeners as <typeparamref name="T"/>, in the order of addition; absent without an entry.</summary>
    public static T[]? GetInvocationList<T>(string eventType)
        where T : Delegate
    {
        if (!eventTable.TryGetValue(eventType, out var list))
        {
            return null;
        }

        // The exact type, not a cast: variance would let an Action<object> pass for an Action<string>.
        var result = new T[list.Count];
        for (var i = 0; i < list.Count; i++)
        {
            result[i] = list[i]?.GetType() == typeof(T) ? (T)list[i] : throw CreateBroadcastSignatureException(eventType);
        }

        return result;
    }

    public static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        if (!eventTable.TryGetValue(eventType, out var list))
        {
            eventTable[eventType] = list = new List<Delegate>();
        }

        if (list.Count > 0 && list[0].GetType() != listenerBeingAdded.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType,
                SignatureName(list[0].GetType()),
                SignatureName(listenerBeingAdded.GetType())));
        }
    }

    public static void OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        if (!eventTable.TryGetValue(eventType, out var list))
        {
            throw new ListenerException(string.Format("Attempting to remove listener for type {0} but Messenger doesn't know about this event type.", eventType));
        }

        if (list.Count > 0 && list[0].GetType() != listenerBeingRemoved.GetType())
        {
            throw new ListenerException(string.Format(
                "Attempting to remove listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being removed has type {2}",
                eventType,
                SignatureName(list[0].GetType()),
                SignatureName(listenerBeingRemoved.GetType())));
        }
    }

    public static void OnListenerRemoved(string eventType)
    {
        if (eventTable.TryGetValue(eventType, out var list) && list.Count == 0)
        {
            eventTable.Remove(eventType);
        }
    }

    public static void OnBroadcasting(string eventType, MessengerMode mode)
    {
        if (mode == MessengerMode.REQUIRE_LISTENER && !eventTable.ContainsKey(eventType))
        {
            throw new BroadcastException(string.Format("Broadcasting message {0} but no listener found.", eventType));
        }
    }

    public static BroadcastException CreateBroadcastSignatureException(string eventType) =>
        new(string.Format("Broadcasting message {0} but listeners have a different signature than the broadcaster.", eventType));

    /// <summary>A signature as C# writes it: "Action", "Action&lt;int&gt;", "Func&lt;string, bool&gt;".</summary>
    public static string SignatureName(Type type)
    {
        var keyword = Keyword(type);
        if (keyword != null)
        {
            return keyword;
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var sb = new StringBuilder();
        var name = type.Name;
        sb.Append(name, 0, name.IndexOf('`'));
        sb.Append('<');
        var args = type.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                sb.Append(", ");
            }

            sb.Append(SignatureName(args[i]));
        }

        return sb.Append('>').ToString();
    }

    private static string? Keyword(Type t) =>
        t == typeof(int) ? "int"
        : t == typeof(float) ? "float"
        : t == typeof(bool) ? "bool"
        : t == typeof(string) ? "string"
        : t == typeof(double) ? "double"
        : t == typeof(long) ? "long"
        : t == typeof(object) ? "object"
        : null;

    /// <summary>A broadcast that breaks the rules of the table.</summary>
    public class BroadcastException : Exception
    {
        public BroadcastException(string msg)
            : base(msg)
        {
        }
    }

    /// <summary>A listener change that breaks the rules of the table.</summary>
    public class ListenerException : Exception
    {
        public ListenerException(string msg)
            : base(msg)
        {
        }
    }
}
