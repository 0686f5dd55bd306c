using System.Numerics;
using Tiptoe.Engine.Rendering;
using EngineColor = Tiptoe.Engine.Numerics.Color;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Turns a vector sprite into pixels once: every shape is measured by its signed distance at each
/// pixel centre, which gives smooth edges at any scale without multisampling, and composited in
/// order over a transparent picture. Pure arithmetic, so it runs (and is tested) without a window;
/// only the glyphs of text shapes come from the caller.
/// </summary>
internal static class SpriteRasterizer
{
    /// <summary>
    /// Coverage of a text shape: fills <paramref name="coverage"/> (width × height, 0..1, row by row from
    /// the top) with <paramref name="text"/> of <paramref name="pixelSize"/> pixels centred on <paramref name="centre"/>.
    /// </summary>
    public delegate void TextCoverage(string text, int pixelSize, Vector2 centre, float[] coverage, int width, int height);

    /// <summary>
    /// The sprite's pixels at <paramref name="scale"/> texture pixels per sprite pixel, as straight-alpha
    /// RGBA bytes, row by row from the top.
    /// </summary>
    public static byte[] Rasterize(Sprite sprite, float scale, out int width, out int height, TextCoverage? text = null)
    {
        width = Math.Max(1, (int)MathF.Ceiling(sprite.size.X * scale));
        height = Math.Max(1, (int)MathF.Ceiling(sprite.size.Y * scale));
        var premultiplied = new Vector4[width * height];
        float[]? textCoverage = null;
        foreach (var shape in sprite.shapes)
        {
            if (shape.kind == SpriteShapeKind.Text)
            {
                if (text == null || shape.text.Length == 0)
                {
                    continue;
                }

                textCoverage ??= new float[width * height];
                Array.Clear(textCoverage);
                text(shape.text, Math.Max(1, (int)MathF.Round(shape.fontSize * scale)), shape.position * scale, textCoverage, width, height);
                for (var i = 0; i < premultiplied.Length; i++)
                {
                    Over(ref premultiplied[i], shape.fill, textCoverage[i]);
                }

                continue;
            }

            var hasFill = shape.fill.A > 0f && shape.kind != SpriteShapeKind.Polyline;
            var strokeWidth = shape.strokeWidth * scale;
            var hasStroke = strokeWidth > 0f && shape.stroke.A > 0f;
            if (!hasFill && !hasStroke)
            {
                continue;
            }

            var geometry = new Geometry(shape, scale);
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var d = geometry.Distance(p);
                    ref var pixel = ref premultiplied[(y * width) + x];
                    if (hasFill)
                    {
                        Over(ref pixel, shape.fill, Coverage(d));
                    }

                    if (hasStroke)
                    {
                        var band = shape.kind == SpriteShapeKind.Polyline ? d - (strokeWidth * 0.5f) : MathF.Abs(d) - (strokeWidth * 0.5f);
                        Over(ref pixel, shape.stroke, Coverage(band));
                    }
                }
            }
        }

        var bytes = new byte[width * height * 4];
        for (var i = 0; i < premultiplied.Length; i++)
        {
            var c = premultiplied[i];
            var a = c.W;
            var rgb = a > 1e-6f ? new Vector3(c.X, c.Y, c.Z) / a : Vector3.Zero;
            bytes[(i * 4) + 0] = ToByte(rgb.X);
            bytes[(i * 4) + 1] = ToByte(rgb.Y);
            bytes[(i * 4) + 2] = ToByte(rgb.Z);
            bytes[(i * 4) + 3] = ToByte(a);
        }

        return bytes;
    }

    /// <summary>How much of a one-pixel square around a point lies inside, from its signed distance.</summary>
    private static float Coverage(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    private static void Over(ref Vector4 destination, EngineColor color, float coverage)
    {
        if (coverage <= 0f)
        {
            return;
        }

        var a = color.A * coverage;
        destination = new Vector4(color.R * a, color.G * a, color.B * a, a) + (destination * (1f - a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A shape scaled into texture pixels, answering signed distances (negative inside).</summary>
    private readonly struct Geometry
    {
        private readonly SpriteShapeKind _kind;
        private readonly Vector2 _centre;
        private readonly Vector2 _half;
        private readonly float _radius;
        private readonly Vector2[] _points;

        public Geometry(SpriteShape shape, float scale)
        {
            _kind = shape.kind;
            _points = Array.Empty<Vector2>();
            _radius = shape.radius * scale;
            switch (shape.kind)
            {
                case SpriteShapeKind.Rect:
                case SpriteShapeKind.RoundedRect:
                    _half = shape.size * scale * 0.5f;
                    _centre = (shape.position * scale) + _half;
                    _radius = shape.kind == SpriteShapeKind.Rect ? 0f : Math.Min(_radius, Math.Min(_half.X, _half.Y));
                    break;
                case SpriteShapeKind.Ellipse:
                    _centre = shape.position * scale;
                    _half = Vector2.Max(shape.size * scale, new Vector2(1e-3f));
                    break;
                default:
                    _centre = shape.position * scale;
                    _half = Vector2.Zero;
                    _points = new Vector2[shape.points.Count];
                    for (var i = 0; i < _points.Length; i++)
                    {
                        _points[i] = shape.points[i] * scale;
                    }

                    break;
            }
        }

        public float Distance(Vector2 p) => _kind switch
        {
            SpriteShapeKind.Rect or SpriteShapeKind.RoundedRect => RoundedBox(p - _centre, _half, _radius),
            SpriteShapeKind.Circle => Vector2.Distance(p, _centre) - _radius,
            SpriteShapeKind.Ellipse => Ellipse(p - _centre, _half),
            SpriteShapeKind.Polygon => Polygon(p, _points),
            SpriteShapeKind.Polyline => Polyline(p, _points),
            _ => float.MaxValue,
        };

        private static float RoundedBox(Vector2 p, Vector2 half, float radius)
        {
            var q = Vector2.Abs(p) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        // Not exact away from the rim, but exact enough within the pixel or two that edges need.
        private static float Ellipse(Vector2 p, Vector2 half)
        {
            var k0 = (p / half).Length();
            var k1 = (p / (half * half)).Length();
            return k1 > 1e-9f ? k0 * (k0 - 1f) / k1 : -MathF.Min(half.X, half.Y);
        }

        // Inside by the even-odd rule, so concave and self-touching outlines fill as drawn.
        private static float Polygon(Vector2 p, Vector2[] v)
        {
            if (v.Length < 2)
            {
                return float.MaxValue;
            }

            var best = float.MaxValue;
            var inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                best = MathF.Min(best, SegmentDistance(p, v[j], v[i]));
                if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < ((v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y)) + v[i].X)
                {
                    inside = !inside;
                }
            }

            return inside ? -best : best;
        }

        private static float Polyline(Vector2 p, Vector2[] v)
        {
            var best = float.MaxValue;
            for (var i = 1; i < v.Length; i++)
            {
                best = MathF.Min(best, SegmentDistance(p, v[i - 1], v[i]));
            }

            return best;
        }

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var lengthSquared = ab.LengthSquared();
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + (ab * t));
        }
    }
}
