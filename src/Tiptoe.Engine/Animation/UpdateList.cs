namespace Tiptoe.Engine.Animation;

/// <summary>
/// The members an engine system updates each frame. Members may be added and removed while the list
/// is being walked: removed ones are skipped at once and the holes are closed after the walk; added
/// ones are reached in the same walk.
/// </summary>
internal sealed class UpdateList<T>
    where T : class
{
    private readonly List<T?> _items = new();
    private int _walking;
    private int _holes;

    public int Count => _items.Count - _holes;

    public void Add(T item)
    {
        if (!_items.Contains(item))
        {
            _items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var i = _items.IndexOf(item);
        if (i < 0)
        {
            return;
        }

        if (_walking > 0)
        {
            _items[i] = null;
            _holes++;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    /// <summary>Calls <paramref name="action"/> for every member with <paramref name="state"/>; pass a static lambda so nothing is allocated.</summary>
    public void ForEach<TState>(Action<T, TState> action, TState state)
    {
        _walking++;
        try
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item != null)
                {
                    action(item, state);
                }
            }
        }
        finally
        {
            _walking--;
        }

        if (_walking == 0 && _holes > 0)
        {
            _items.RemoveAll(static x => x == null);
            _holes = 0;
        }
    }

    public void Clear()
    {
        _items.Clear();
        _holes = 0;
    }
}
