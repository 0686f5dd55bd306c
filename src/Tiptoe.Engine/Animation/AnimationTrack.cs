using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// Keys of one property of one object below the animated object. Each key is a time in seconds
/// followed by the value: <c>[0.5, 10, 0, 0]</c> for a rotation of 10° about x half a second in.
/// </summary>
public sealed class AnimationTrack
{
    /// <summary>The object's path below the animated object, child names joined by "/"; empty for the animated object itself.</summary>
    public string path = string.Empty;

    /// <summary>"position", "rotation" (Euler degrees), "scale", "active" or "Component.member" (a public float, bool, int, vector, quaternion or colour).</summary>
    public string property = string.Empty;

    public Interpolation interpolation = Interpolation.Linear;

    /// <summary>The keys in time order, each [time, values...].</summary>
    public float[][] keys = Array.Empty<float[]>();

    /// <summary>The time of the last key.</summary>
    public float EndTime => keys.Length == 0 ? 0f : keys[^1][0];

    /// <summary>How many values each key holds.</summary>
    public int KeyWidth => keys.Length == 0 ? 0 : keys[0].Length - 1;

    /// <summary>Adds a message to <paramref name="errors"/> for each malformed key.</summary>
    public void Check(string owner, IList<string> errors)
    {
        if (keys.Length == 0)
        {
            errors.Add($"{owner}: track '{path}' {property} has no keys");
            return;
        }

        for (var i = 0; i < keys.Length; i++)
        {
            if (keys[i] == null || keys[i].Length < 2)
            {
                errors.Add($"{owner}: track '{path}' {property} key {i} needs a time and a value");
                return;
            }

            if (keys[i].Length != keys[0].Length)
            {
                errors.Add($"{owner}: track '{path}' {property} key {i} has {keys[i].Length - 1} values, key 0 has {keys[0].Length - 1}");
            }

            if (i > 0 && keys[i][0] < keys[i - 1][0])
            {
                errors.Add($"{owner}: track '{path}' {property} key {i} comes before key {i - 1}");
            }
        }
    }

    /// <summary>The value at <paramref name="time"/> (clamped to the keys) as <paramref name="kind"/> wants it written.</summary>
    public void Evaluate(float time, AnimatedValueKind kind, Span<float> value)
    {
        var width = KeyWidth;
        var i = 0;
        while (i < keys.Length - 1 && keys[i + 1][0] <= time)
        {
            i++;
        }

        Span<float> raw = stackalloc float[4];
        raw.Clear();
        var a = keys[i];
        var stepped = interpolation == Interpolation.Step || kind is AnimatedValueKind.Bool or AnimatedValueKind.Int;
        if (stepped || i == keys.Length - 1 || time <= a[0])
        {
            for (var k = 0; k < width && k < 4; k++)
            {
                raw[k] = a[k + 1];
            }
        }
        else
        {
            var b = keys[i + 1];
            var span = b[0] - a[0];
            var t = span > 0f ? (time - a[0]) / span : 1f;
            for (var k = 0; k < width && k < 4; k++)
            {
                raw[k] = a[k + 1] + ((b[k + 1] - a[k + 1]) * t);
            }
        }

        switch (kind)
        {
            case AnimatedValueKind.Rotation:
                var q = Mathx.Euler(raw[0], raw[1], raw[2]);
                value[0] = q.X;
                value[1] = q.Y;
                value[2] = q.Z;
                value[3] = q.W;
                break;
            case AnimatedValueKind.Color:
                value[0] = raw[0];
                value[1] = raw[1];
                value[2] = raw[2];
                value[3] = width >= 4 ? raw[3] : 1f;
                break;
            default:
                raw[..BoundProperty.WidthOf(kind)].CopyTo(value);
                break;
        }
    }
}
