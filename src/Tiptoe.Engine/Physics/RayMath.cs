/*
 * Finds where a ray first enters a box, sphere or capsule that is given in its own frame. Each
 * test first answers a start inside or on the surface, then solves for the entry point; the
 * capsule reuses the sphere test for its ends. RayFan.Cast turns its ray into the shape's frame
 * beforehand and turns the normal back afterwards. Its direction has length 1, so the lambda is a
 * distance there. A miss also leaves lambda at 0, so only the return value tells it from a start
 * inside.
 */
using System.Numerics;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// Exact ray tests against our shapes in their own frames. The lambda is in units of the direction;
/// a ray starting inside a shape hits it at 0 with a zero normal, as Jitter's casts do.
/// </summary>
internal static class RayMath
{
    /// <summary>A box of half extents <paramref name="half"/> about the origin.</summary>
    public static bool Box(Vector3 o, Vector3 d, Vector3 half, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = default;
        if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z)
        {
            return true;
        }

        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces never crosses them: it misses if it starts
            // outside them, otherwise the axis sets no limit, and dividing by di is avoided.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            // With o.X = -5, d.X = 1 and half.X = 1, t1 is 4 and t2 is 6: the ray enters by the
            // negative face, so the normal is -X.
            var s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }

            if (t1 > enter)
            {
                enter = t1;
                axis = i;
                sign = s;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        // The start is outside, so a negative entry means the whole box lies behind it.
        if (axis < 0 || enter < 0f)
        {
            return false;
        }

        lambda = enter;
        normal = axis == 0 ? new Vector3(sign, 0f, 0f) : axis == 1 ? new Vector3(0f, sign, 0f) : new Vector3(0f, 0f, sign);
        return true;
    }

    /// <summary>A sphere of radius <paramref name="r"/> about <paramref name="c"/>.</summary>
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float r, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = default;
        var m = o - c;
        var cc = Vector3.Dot(m, m) - (r * r);
        if (cc <= 0f)
        {
            return true;
        }

        var a = Vector3.Dot(d, d);
        var b = Vector3.Dot(m, d);
        // From outside, a ray heading away from the centre has no hit ahead.
        if (b > 0f || a < 1e-24f)
        {
            return false;
        }

        var disc = (b * b) - (a * cc);
        if (disc < 0f)
        {
            return false;
        }

        // The smaller root is the entry: from x = -5 along +X at radius 1, cc = 24, b = -5, disc =
        // 1, lambda = 4.
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(m + (d * lambda));
        return true;
    }

    /// <summary>A capsule along y: radius <paramref name="r"/>, straight part from −<paramref name="h"/> to +<paramref name="h"/>.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, float r, float h, out float lambda, out Vector3 normal)
    {
        lambda = 0f;
        normal = default;
        // Nearest point of the straight part; h must not be negative, or Clamp throws.
        var cy = Math.Clamp(o.Y, -h, h);
        if ((o.X * o.X) + ((o.Y - cy) * (o.Y - cy)) + (o.Z * o.Z) <= r * r)
        {
            return true;
        }

        var best = float.PositiveInfinity;
        var a = (d.X * d.X) + (d.Z * d.Z);
        if (a > 1e-24f)
        {
            var b = (o.X * d.X) + (o.Z * d.Z);
            var c = (o.X * o.X) + (o.Z * o.Z) - (r * r);
            var disc = (b * b) - (a * c);
            if (disc >= 0f)
            {
                var t = (-b - MathF.Sqrt(disc)) / a;
                var y = o.Y + (t * d.Y);
                // The side is solved as an endless cylinder, so hits beyond the straight part are
                // left to the end spheres.
                if (t >= 0f && y >= -h && y <= h)
                {
                    best = t;
                    var p = o + (d * t);
                    normal = Vector3.Normalize(new Vector3(p.X, 0f, p.Z));
                }
            }
        }

        for (var end = -1; end <= 1; end += 2)
        {
            var c = new Vector3(0f, end * h, 0f);
            if (Sphere(o, d, c, r, out var t, out var n) && t < best)
            {
                best = t;
                normal = n;
            }
        }

        if (float.IsPositiveInfinity(best))
        {
            return false;
        }

        lambda = best;
        return true;
    }
}
