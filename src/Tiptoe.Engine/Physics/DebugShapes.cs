using System.Numerics;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Physics;

/// <summary>Outlines for the debug view.</summary>
internal static class DebugShapes
{
    private const int Segments = 16;

    /// <summary>A circle in the plane of <paramref name="a"/> and <paramref name="b"/>; a stretch splits it along <paramref name="b"/> (a capsule's side).</summary>
    public static void Circle(Vector3 centre, Vector3 a, Vector3 b, float radius, Numerics.Color color, float stretch = 0f)
    {
        var prev = Point(0);
        for (var i = 1; i <= Segments; i++)
        {
            var next = Point(i);
            DebugDraw.Line(prev, next, color);
            prev = next;
        }

        Vector3 Point(int i)
        {
            var angle = i * MathF.Tau / Segments;
            var (s, c) = MathF.SinCos(angle);
            var p = (a * (c * radius)) + (b * (s * radius));
            if (stretch > 0f)
            {
                p += b * (s >= 0f ? stretch : -stretch);
            }

            return centre + p;
        }
    }
}
