namespace Tiptoe.Engine.Audio;

/// <summary>
/// Measures of a sound for tools and tests: a spectrum (what frequencies it holds) and a loudness (how
/// loud its sounding part is), so clips can be compared by number rather than by ear.
/// </summary>
public static class SoundAnalysis
{
    /// <summary>Length of the windows the loudness is measured over, in seconds.</summary>
    public const float LoudnessWindowSeconds = 0.05f;

    /// <summary>
    /// The power at each frequency of <paramref name="samples"/> (a power of two long), under a
    /// Blackman-Harris window so that a strong tone hides nothing more than a few bins away: entry k is
    /// the power at k·rate/length Hz, for k from 0 to length/2.
    /// </summary>
    public static double[] PowerSpectrum(ReadOnlySpan<float> samples)
    {
        var n = samples.Length;
        if (n < 2 || (n & (n - 1)) != 0)
        {
            throw new ArgumentException($"the length {n} is not a power of two", nameof(samples));
        }

        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < n; i++)
        {
            var x = 2.0 * Math.PI * i / (n - 1);
            var w = 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x));
            re[i] = samples[i] * w;
        }

        Fourier(re, im);
        var power = new double[(n / 2) + 1];
        for (var k = 0; k < power.Length; k++)
        {
            power[k] = (re[k] * re[k]) + (im[k] * im[k]);
        }

        return power;
    }

    /// <summary>The discrete Fourier transform of (<paramref name="re"/>, <paramref name="im"/>) in place; the length is a power of two.</summary>
    public static void Fourier(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var size = 2; size <= n; size <<= 1)
        {
            var angle = -2.0 * Math.PI / size;
            var (stepRe, stepIm) = (Math.Cos(angle), Math.Sin(angle));
            for (var start = 0; start < n; start += size)
            {
                double wr = 1, wi = 0;
                for (var k = 0; k < size / 2; k++)
                {
                    var a = start + k;
                    var b = a + (size / 2);
                    var tr = (re[b] * wr) - (im[b] * wi);
                    var ti = (re[b] * wi) + (im[b] * wr);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    (wr, wi) = ((wr * stepRe) - (wi * stepIm), (wr * stepIm) + (wi * stepRe));
                }
            }
        }
    }

    /// <summary>
    /// How loud the sounding part of <paramref name="clip"/> is, in decibels of full scale: the mean
    /// power of its <see cref="LoudnessWindowSeconds"/> windows, leaving out silence (below −60 dB) and
    /// the quiet ends (windows 10 dB below the mean of the rest), after a high-pass at 100 Hz that
    /// discounts rumble the ear hardly hears. Full-scale sine: −3 dB.
    /// </summary>
    public static float Loudness(AudioClip clip)
    {
        var samples = clip.Samples;
        var channels = clip.Channels;
        var window = Math.Max(1, (int)(LoudnessWindowSeconds * clip.SampleRate));
        var filters = new Biquad[channels];
        for (var c = 0; c < channels; c++)
        {
            filters[c] = Biquad.HighPass(100f, 0.707f, clip.SampleRate);
        }

        var powers = new List<double>();
        var sum = 0.0;
        var count = 0;
        for (var frame = 0; frame < clip.Frames; frame++)
        {
            for (var c = 0; c < channels; c++)
            {
                var x = filters[c].Process(samples[(frame * channels) + c] / AudioClip.PcmScale);
                sum += x * x;
            }

            if (++count == window || frame == clip.Frames - 1)
            {
                powers.Add(sum / (count * channels));
                sum = 0;
                count = 0;
            }
        }

        var audible = powers.Where(p => p > 1e-6).ToList();
        if (audible.Count == 0)
        {
            return -120f;
        }

        var gate = audible.Average() * 0.1;
        var loud = audible.Where(p => p >= gate).ToList();
        return (float)(10.0 * Math.Log10(loud.Average()));
    }
}
