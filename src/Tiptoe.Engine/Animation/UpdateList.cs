using Tiptoe.Engine.Collections;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// The members an engine system updates each frame. Members may be added and removed while the list
/// is being walked: removed ones are skipped at once; added ones are reached in the same walk.
/// </summary>
internal sealed class UpdateList<T>
    where T : class
{
    private readonly RemovableList<T> _items = new();

    public int Count => _items.Count;

    public void Add(T item) => _items.Add(item);

    public void Remove(T item) => _items.Remove(item);

    /// <summary>Calls <paramref name="action"/> for every member with <paramref name="state"/>; pass a static lambda so nothing is allocated.</summary>
    public void ForEach<TState>(Action<T, TState> action, TState state)
    {
        foreach (var item in _items)
        {
            action(item, state);
        }
    }

    public void Clear() => _items.Clear();
}
