namespace Tiptoe.Engine.Events;

/// <summary>
/// An ordered list of callbacks. Two callbacks with the same target and method are equal, so a
/// newly built delegate removes one added earlier. Adding and removing copy the list, so that a
/// callback may add or remove callbacks while the list is being invoked; that invocation still runs
/// over the callbacks that were there when it began. Invoking allocates nothing.
/// </summary>
public abstract class CallbackListBase<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _items = Array.Empty<TDelegate>();

    /// <summary>How many callbacks the list holds.</summary>
    public int Count => _items.Length;

    /// <summary>The callbacks as they are now; do not keep the array, it is replaced on change.</summary>
    protected TDelegate[] Items => _items;

    /// <summary>Appends a callback.</summary>
    public void Add(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new TDelegate[_items.Length + 1];
        Array.Copy(_items, next, _items.Length);
        next[^1] = callback;
        _items = next;
    }

    /// <summary>Removes the last-added callback equal to <paramref name="callback"/>; returns whether one was found.</summary>
    public bool Remove(TDelegate callback)
    {
        for (var i = _items.Length - 1; i >= 0; i--)
        {
            if (_items[i].Equals(callback))
            {
                var next = new TDelegate[_items.Length - 1];
                Array.Copy(_items, 0, next, 0, i);
                Array.Copy(_items, i + 1, next, i, _items.Length - i - 1);
                _items = next;
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an equal callback is in the list.</summary>
    public bool Contains(TDelegate callback) => Array.IndexOf(_items, callback) >= 0;

    /// <summary>Removes every callback.</summary>
    public void Clear() => _items = Array.Empty<TDelegate>();
}
