namespace Tiptoe.Engine.Audio;

/// <summary>
/// One cycle of a saw and of a triangle wave summed from their harmonics, in tables of fewer and fewer
/// harmonics (a third of an octave apart), so a note is played from a table with no harmonic at or
/// above half the sample rate: nothing is mirrored back as a tone between the harmonics (aliasing),
/// however high the note. A square or pulse wave is the difference of two saws.
/// </summary>
internal static class BandLimitedTables
{
    /// <summary>Samples per cycle; a power of two, more than twice the most harmonics.</summary>
    public const int Size = 4096;

    /// <summary>The most harmonics of a table (a 20 Hz saw keeps them up to 20 kHz).</summary>
    public const int MaxHarmonics = 1024;

    /// <summary>Harmonics are kept to this part of the sample rate: below half of it, with room for vibrato.</summary>
    private const float Highest = 0.45f;

    private static readonly Lazy<Set> Tables = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The saw table for a note whose pitch goes no higher than <paramref name="maxHz"/>.</summary>
    public static float[] Saw(float maxHz, int sampleRate) => Pick(Tables.Value.Saw, maxHz, sampleRate);

    /// <summary>The triangle table for a note whose pitch goes no higher than <paramref name="maxHz"/>.</summary>
    public static float[] Triangle(float maxHz, int sampleRate) => Pick(Tables.Value.Triangle, maxHz, sampleRate);

    /// <summary>The table's value at <paramref name="phase"/> (0 to 1), between its samples by a straight line.</summary>
    public static float Read(float[] table, double phase)
    {
        var x = phase * Size;
        var i = (int)x;
        var frac = (float)(x - i);
        i &= Size - 1;
        var a = table[i];
        return a + ((table[(i + 1) & (Size - 1)] - a) * frac);
    }

    private static float[] Pick(Level[] levels, float maxHz, int sampleRate)
    {
        var allowed = maxHz > 0f ? (int)MathF.Min(MaxHarmonics, Highest * sampleRate / maxHz) : MaxHarmonics;
        var best = levels[0];
        foreach (var level in levels)
        {
            if (level.Harmonics <= allowed)
            {
                best = level;
            }
        }

        return best.Table;
    }

    private static Set Build()
    {
        var counts = new List<int>();
        for (var k = 0; ; k++)
        {
            var n = (int)MathF.Round(MathF.Pow(2f, k / 3f));
            if (n > MaxHarmonics)
            {
                break;
            }

            if (counts.Count == 0 || counts[^1] != n)
            {
                counts.Add(n);
            }
        }

        var sine = new double[Size];
        for (var i = 0; i < Size; i++)
        {
            sine[i] = Math.Sin(2.0 * Math.PI * i / Size);
        }

        // The saw rises from -1 to 1 over a cycle: -(2/pi) * sum(sin(2 pi k p) / k). The triangle
        // starts at -1 and peaks at half a cycle: -(8/pi^2) * sum over odd k of cos(2 pi k p) / k^2.
        var saw = Sums(counts, sine, k => -2.0 / (Math.PI * k), 0);
        var triangle = Sums(counts, sine, k => k % 2 == 1 ? -8.0 / (Math.PI * Math.PI * k * k) : 0.0, Size / 4);
        return new Set(saw, triangle);
    }

    /// <summary>Tables of the first <c>counts[i]</c> harmonics, each built on the one before; <paramref name="shift"/> turns sines to cosines.</summary>
    private static Level[] Sums(List<int> counts, double[] sine, Func<int, double> amplitude, int shift)
    {
        var sum = new double[Size];
        var levels = new Level[counts.Count];
        var done = 0;
        for (var l = 0; l < counts.Count; l++)
        {
            for (var k = done + 1; k <= counts[l]; k++)
            {
                var a = amplitude(k);
                if (a == 0.0)
                {
                    continue;
                }

                for (var i = 0; i < Size; i++)
                {
                    sum[i] += a * sine[((k * i) + shift) & (Size - 1)];
                }
            }

            done = counts[l];
            var table = new float[Size];
            for (var i = 0; i < Size; i++)
            {
                table[i] = (float)sum[i];
            }

            levels[l] = new Level(counts[l], table);
        }

        return levels;
    }

    private readonly record struct Level(int Harmonics, float[] Table);

    private sealed record Set(Level[] Saw, Level[] Triangle);
}
