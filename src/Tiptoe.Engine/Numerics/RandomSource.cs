namespace Tiptoe.Engine.Numerics;

/// <summary>A small seeded random source (xorshift128+), the same sequence on every machine.</summary>
public sealed class RandomSource
{
    private ulong _s0;
    private ulong _s1;

    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    /// <summary>The process-wide source used by game code; reseeded by the loop for deterministic runs.</summary>
    public static RandomSource Shared { get; set; } = new(12345);

    public void Reseed(int seed)
    {
        // SplitMix64 spreads the seed over both words so that small seeds still start well.
        var z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = SplitMix(ref z);
        _s1 = SplitMix(ref z);
        if (_s0 == 0 && _s1 == 0)
        {
            _s1 = 1;
        }
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        var s1 = _s0;
        var s0 = _s1;
        _s0 = s0;
        s1 ^= s1 << 23;
        _s1 = s1 ^ s0 ^ (s1 >> 17) ^ (s0 >> 26);
        return _s1 + s0;
    }

    /// <summary>A float from 0 to 1, both included.</summary>
    public float Value() => (NextBits() >> 40) / (float)((1 << 24) - 1);

    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>, both bounds included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A uniform int from <paramref name="min"/> (included) to <paramref name="max"/> (excluded).</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        return min + (int)(NextBits() % (ulong)(max - min));
    }

    private static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        var x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }
}
