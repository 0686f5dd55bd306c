/*
 * Filters a sound one sample at a time: a factory method turns a frequency and a sharpness into
 * five coefficients, and Process combines them with the last two inputs and outputs, so each
 * channel needs its own filter, fed in order.
 */
namespace Tiptoe.Engine.Audio;

/// <summary>A second-order filter section (low-pass, high-pass or band-pass) used by the synthesiser.</summary>
internal struct Biquad
{
    private float _b0;
    private float _b1;
    private float _b2;
    private float _a1;
    private float _a2;
    private float _x1;
    private float _x2;
    private float _y1;
    private float _y2;

    public static Biquad LowPass(float frequency, float q, int sampleRate) => Make(0, frequency, q, sampleRate);

    public static Biquad HighPass(float frequency, float q, int sampleRate) => Make(1, frequency, q, sampleRate);

    /// <summary>A band-pass whose peak gain is 1, <paramref name="bandwidth"/> Hz wide.</summary>
    public static Biquad BandPass(float frequency, float bandwidth, int sampleRate) =>
        Make(2, frequency, frequency / Math.Max(1f, bandwidth), sampleRate);

    /// <summary>
    /// Updates the history inside the struct, so call it on a variable or array element; on a copy
    /// the update is lost.
    /// </summary>
    public float Process(float x)
    {
        var y = (_b0 * x) + (_b1 * _x1) + (_b2 * _x2) - (_a1 * _y1) - (_a2 * _y2);
        // The older value moves first, or both slots would hold the newest sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static Biquad Make(int kind, float frequency, float q, int sampleRate)
    {
        // At 44100 Hz the upper limit is 21950; Math.Clamp throws for rates under 220.
        var f = Math.Clamp(frequency, 10f, (sampleRate * 0.5f) - 100f);
        var w = 2.0 * Math.PI * f / sampleRate;
        var cos = Math.Cos(w);
        var alpha = Math.Sin(w) / (2.0 * Math.Max(0.1f, q));
        double b0, b1, b2;
        switch (kind)
        {
            case 0:
                // These sum to 2(1 − cos), as do the feedback terms with a0, so a constant input
                // keeps its level.
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = (1 - cos) / 2;
                break;
            case 1:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
        }

        var a0 = 1 + alpha;
        // Dividing by a0 here spares Process a division per sample.
        return new Biquad
        {
            _b0 = (float)(b0 / a0),
            _b1 = (float)(b1 / a0),
            _b2 = (float)(b2 / a0),
            _a1 = (float)(-2 * cos / a0),
            _a2 = (float)((1 - alpha) / a0),
        };
    }
}
