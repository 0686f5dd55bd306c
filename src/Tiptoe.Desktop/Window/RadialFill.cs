using System.Numerics;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The outline of a radial fill: points on a rectangle's edge, from where the sweep starts to where it
/// ends, with every corner the sweep passes in between, so that a fan from the centre through them
/// covers exactly the filled part with straight edges.
/// </summary>
internal static class RadialFill
{
    /// <summary>The most points <see cref="Outline"/> writes.</summary>
    public const int MaxPoints = 6;

    /// <summary>
    /// Writes the outline into <paramref name="rim"/> (at least <see cref="MaxPoints"/> long) and
    /// returns how many points it holds. The rectangle is in y-down screen pixels; origins are 0 bottom,
    /// 1 right, 2 top, 3 left; clockwise is as seen on the screen.
    /// </summary>
    public static int Outline(Vector2 topLeft, Vector2 size, int origin, bool clockwise, float fill, Span<Vector2> rim)
    {
        // Angles in degrees measured clockwise on the screen from the +x axis (y grows downwards).
        var start = (origin & 3) switch
        {
            0 => 90f,
            1 => 0f,
            2 => 270f,
            _ => 180f,
        };
        var sweep = 360f * Math.Clamp(fill, 0f, 1f) * (clockwise ? 1f : -1f);
        var count = 0;
        rim[count++] = OnEdge(start, topLeft, size);
        var cornerAngle = MathF.Atan2(size.Y, size.X) * 180f / MathF.PI;
        Span<float> corners = stackalloc float[] { cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle };
        for (var turn = 0; turn < 2; turn++)
        {
            for (var c = 0; c < 4; c++)
            {
                // Corners in the order the sweep meets them, over at most one more turn.
                var corner = sweep > 0 ? corners[c] + (turn * 360f) : corners[3 - c] - (turn * 360f);
                if (sweep > 0 ? corner > start && corner < start + sweep : corner < start && corner > start + sweep)
                {
                    rim[count++] = OnEdge(corner, topLeft, size);
                }
            }
        }

        rim[count++] = OnEdge(start + sweep, topLeft, size);
        return count;
    }

    /// <summary>Where the ray from the centre at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 OnEdge(float degrees, Vector2 topLeft, Vector2 size)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        var half = size * 0.5f;
        var t = MathF.Min(MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.MaxValue, MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.MaxValue);
        return topLeft + half + new Vector2(cos * t, sin * t);
    }
}
