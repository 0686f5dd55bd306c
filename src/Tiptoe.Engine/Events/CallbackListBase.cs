namespace Tiptoe.Engine.Events;

/// <summary>
/// An ordered list of callbacks. Two callbacks with the same target and method are equal, so a
/// newly built delegate removes one added earlier. A callback may add or remove callbacks while the
/// list is being invoked; that invocation still runs over the callbacks that were there when it
/// began. Invoking allocates nothing, and neither do adding and removing outside an invocation once
/// the list has held as many callbacks as it holds now.
/// </summary>
/// <remarks>
/// The callbacks live in one array that grows by doubling and is changed in place. An invocation walks
/// the array it began with, so a change made while one runs copies the array first and goes on in the
/// copy; the walk in progress never sees it.
/// </remarks>
public abstract class CallbackListBase<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[] _items = Array.Empty<TDelegate>();
    private int _count;
    private int _invoking;

    // Whether the array held now may be walked by an invocation still running.
    private bool _walked;

    /// <summary>How many callbacks the list holds.</summary>
    public int Count => _count;

    /// <summary>Appends a callback.</summary>
    public void Add(TDelegate callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_count == _items.Length || _walked)
        {
            var next = new TDelegate[_count == _items.Length ? Math.Max(4, _count * 2) : _items.Length];
            Array.Copy(_items, next, _count);
            _items = next;
            _walked = false;
        }

        _items[_count++] = callback;
    }

    /// <summary>Removes the last-added callback equal to <paramref name="callback"/>; returns whether one was found.</summary>
    public bool Remove(TDelegate callback)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            if (_items[i].Equals(callback))
            {
                if (_walked)
                {
                    var next = new TDelegate[_items.Length];
                    Array.Copy(_items, next, _count);
                    _items = next;
                    _walked = false;
                }

                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null!;
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether an equal callback is in the list.</summary>
    public bool Contains(TDelegate callback) => Array.IndexOf(_items, callback, 0, _count) >= 0;

    /// <summary>Removes every callback.</summary>
    public void Clear()
    {
        if (_walked)
        {
            _items = _items.Length == 0 ? _items : new TDelegate[_items.Length];
            _walked = false;
        }
        else
        {
            Array.Clear(_items, 0, _count);
        }

        _count = 0;
    }

    /// <summary>Starts an invocation: the callbacks to call are the first <paramref name="count"/> of the array returned; end it with <see cref="EndInvoke"/>, in a finally.</summary>
    protected TDelegate[] BeginInvoke(out int count)
    {
        _invoking++;
        _walked = true;
        count = _count;
        return _items;
    }

    /// <summary>Ends an invocation begun with <see cref="BeginInvoke"/>.</summary>
    protected void EndInvoke()
    {
        if (--_invoking == 0)
        {
            _walked = false;
        }
    }
}
