using System.Collections;
using System.Runtime.CompilerServices;

namespace Tiptoe.Engine.Collections;

/// <summary>
/// A list in insertion order whose members are removed in constant time: a removal leaves a hole that
/// is closed, in one pass for all holes, the next time the list is read. Tearing down a scene of tens
/// of thousands of objects stays linear where a plain list's removal moves the tail every time.
/// Members are distinct references; adding one already present does nothing.
/// </summary>
internal sealed class RemovableList<T> : IReadOnlyList<T>
    where T : class
{
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private T?[] _items = new T?[8];
    private int _end;
    private int _holes;

    /// <summary>The number of members.</summary>
    public int Count => _end - _holes;

    /// <summary>The member at <paramref name="i"/> in insertion order.</summary>
    public T this[int i]
    {
        get
        {
            Compact();
            if ((uint)i >= (uint)_end)
            {
                throw new ArgumentOutOfRangeException(nameof(i));
            }

            return _items[i]!;
        }
    }

    /// <summary>Whether <paramref name="item"/> is a member.</summary>
    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Appends <paramref name="item"/>; returns false when it is already a member.</summary>
    public bool Add(T item)
    {
        if (!_index.TryAdd(item, _end))
        {
            return false;
        }

        // Never compacts here: a walk in progress would skip members that moved under it.
        if (_end == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_end++] = item;
        return true;
    }

    /// <summary>Removes <paramref name="item"/>; returns false when it was not a member.</summary>
    public bool Remove(T item)
    {
        if (!_index.Remove(item, out var i))
        {
            return false;
        }

        _items[i] = null;
        if (i == _end - 1)
        {
            _end--;
        }
        else
        {
            _holes++;
        }

        return true;
    }

    /// <summary>Removes every member.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _index.Clear();
        _end = 0;
        _holes = 0;
    }

    /// <summary>The members in insertion order, compacted; valid until the list next changes.</summary>
    public ReadOnlySpan<T> AsSpan()
    {
        Compact();
        return new ReadOnlySpan<T?>(_items, 0, _end)!;
    }

    /// <summary>A struct enumerator over the members; members removed during the walk are skipped.</summary>
    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Compact()
    {
        if (_holes > 0)
        {
            CloseHoles();
        }
    }

    private void CloseHoles()
    {
        var w = 0;
        for (var r = 0; r < _end; r++)
        {
            var item = _items[r];
            if (item == null)
            {
                continue;
            }

            if (w != r)
            {
                _items[w] = item;
                _index[item] = w;
            }

            w++;
        }

        Array.Clear(_items, w, _end - w);
        _end = w;
        _holes = 0;
    }

    /// <summary>Walks the members without allocating.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly RemovableList<T> _list;
        private int _i;

        internal Enumerator(RemovableList<T> list)
        {
            _list = list;
            _i = -1;
            Current = null!;
        }

        /// <inheritdoc />
        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        /// <inheritdoc />
        public bool MoveNext()
        {
            while (++_i < _list._end)
            {
                if (_list._items[_i] is { } item)
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }

        /// <inheritdoc />
        public void Reset() => _i = -1;

        /// <inheritdoc />
        public readonly void Dispose()
        {
        }
    }
}
