/*
 * Holds keys numbered 0 to 127 as one bit each across two words, so the default value is the empty
 * set. Add and Remove both go through Set, which checks the range and changes one bit; assignment
 * copies the words, so changing a copy leaves the source as it was.
 */
namespace Tiptoe.Engine.Controls;

/// <summary>A set of <see cref="Key"/>s as two bit words; a value type, so copying it allocates nothing.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong _low;
    private ulong _high;

    public KeySet(ulong low, ulong high)
    {
        _low = low;
        _high = high;
    }

    /// <summary>Keys 0 to 63.</summary>
    public readonly ulong Low => _low;

    /// <summary>Keys 64 to 127.</summary>
    public readonly ulong High => _high;

    public readonly bool IsEmpty => (_low | _high) == 0;

    public readonly bool Contains(Key key)
    {
        var k = (int)key;
        return k < 64 ? ((_low >> k) & 1) != 0 : ((_high >> (k - 64)) & 1) != 0;
    }

    public void Add(Key key) => Set(key, true);

    public void Remove(Key key) => Set(key, false);

    public void Set(Key key, bool held)
    {
        var k = (int)key;
        // The unsigned cast turns a negative number into a huge one, so one comparison rejects
        // both ends.
        if ((uint)k >= 128u)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "keys are numbered below 128");
        }

        // The ref makes the write below reach the field, not a local copy; key 70 sets bit 6 of
        // _high.
        ref var word = ref k < 64 ? ref _low : ref _high;
        var bit = 1UL << (k & 63);
        word = held ? word | bit : word & ~bit;
    }

    /// <summary>The keys in ascending order.</summary>
    public readonly IEnumerable<Key> Keys()
    {
        // Starts at 1, so key 0 is not listed even when its bit is set.
        for (var k = 1; k < 128; k++)
        {
            if (Contains((Key)k))
            {
                yield return (Key)k;
            }
        }
    }

    public readonly bool Equals(KeySet other) => _low == other._low && _high == other._high;

    public override readonly bool Equals(object? obj) => obj is KeySet other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_low, _high);

    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);

    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);

    public override readonly string ToString() => string.Join("+", Keys());
}
