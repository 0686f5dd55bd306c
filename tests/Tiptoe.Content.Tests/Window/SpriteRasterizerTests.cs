/*
 * Checks the rasteriser by probing single pixels of small sprites. Each test builds a sprite,
 * rasterises it at a chosen scale and reads the returned bytes as rows from the top, four bytes a
 * pixel: red, green, blue, alpha. The Probes table tests geometry by alpha alone at scale 1; the
 * other tests cover drawing order, blending, texture size and text. No window or font is needed,
 * since the text test passes a callback of its own.
 */
using System.Numerics;
using Tiptoe.Desktop.Window;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Content.Tests.Window;

/// <summary>Vector sprites turned into pixels: shapes, outlines, order, transparency and scale.</summary>
public sealed class SpriteRasterizerTests
{
    /// <summary>
    /// Opaque, which the probes expecting an alpha of 255 depend on.
    /// </summary>
    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// Probes well inside or outside a shape demand exactly 255 or 0; only the smooth rim gets a
    /// range. That circle ends at y 16.5 + 10 = 26.5, halfway through pixel row 26. An ellipse's
    /// size holds half-axes: x 28 is 12 from the centre, inside 14. The plain rect also sets a
    /// radius, to show that it is ignored. The unfilled polyline is probed at (20, 12), inside the
    /// triangle that closing it would make.
    /// </summary>
    public static TheoryData<string, SpriteShape, int, int, int, int> Probes => new()
    {
        // name, shape, probe x, probe y (sprite pixels of a 32×32 sprite), expected alpha range
        { "circle centre", new SpriteShape { kind = SpriteShapeKind.Circle, position = new(16, 16), radius = 10, fill = Red }, 16, 16, 255, 255 },
        { "outside the circle", new SpriteShape { kind = SpriteShapeKind.Circle, position = new(16, 16), radius = 10, fill = Red }, 16, 28, 0, 0 },
        { "circle rim is smooth", new SpriteShape { kind = SpriteShapeKind.Circle, position = new(16, 16.5f), radius = 10, fill = Red }, 16, 26, 60, 200 },
        { "rounded corner is cut", new SpriteShape { kind = SpriteShapeKind.RoundedRect, position = new(0, 0), size = new(32, 32), radius = 10, fill = Red }, 0, 0, 0, 0 },
        { "rounded edge is filled", new SpriteShape { kind = SpriteShapeKind.RoundedRect, position = new(0, 0), size = new(32, 32), radius = 10, fill = Red }, 16, 0, 255, 255 },
        { "plain rect keeps corners", new SpriteShape { kind = SpriteShapeKind.Rect, position = new(0, 0), size = new(32, 32), radius = 10, fill = Red }, 0, 0, 255, 255 },
        { "ellipse along its long axis", new SpriteShape { kind = SpriteShapeKind.Ellipse, position = new(16, 16), size = new(14, 4), fill = Red }, 28, 16, 255, 255 },
        { "ellipse beyond its short axis", new SpriteShape { kind = SpriteShapeKind.Ellipse, position = new(16, 16), size = new(14, 4), fill = Red }, 16, 24, 0, 0 },
        { "concave polygon's notch is empty", Chevron(), 16, 20, 0, 0 },
        { "concave polygon's arm is filled", Chevron(), 6, 20, 255, 255 },
        { "ring's middle is empty", new SpriteShape { kind = SpriteShapeKind.Circle, position = new(16, 16), radius = 10, fill = Color.Clear, stroke = Red, strokeWidth = 4 }, 16, 16, 0, 0 },
        { "ring's band is drawn", new SpriteShape { kind = SpriteShapeKind.Circle, position = new(16, 16), radius = 10, fill = Color.Clear, stroke = Red, strokeWidth = 4 }, 26, 16, 255, 255 },
        { "polyline has width", new SpriteShape { kind = SpriteShapeKind.Polyline, points = { new(2, 16), new(30, 16) }, stroke = Red, strokeWidth = 4 }, 16, 17, 255, 255 },
        { "polyline has no fill", new SpriteShape { kind = SpriteShapeKind.Polyline, points = { new(2, 2), new(30, 2), new(30, 30) }, stroke = Red, strokeWidth = 2 }, 20, 12, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Shapes_CoverTheExpectedPixels(string name, SpriteShape shape, int x, int y, int minAlpha, int maxAlpha)
    {
        var pixels = SpriteRasterizer.Rasterize(Sprite(shape), 1f, out var width, out _);

        // The last + 3 selects alpha: in a 32-wide sprite, pixel (16, 28) has it at ((28 * 32) +
        // 16) * 4 + 3 = 3651.
        var alpha = pixels[(((y * width) + x) * 4) + 3];
        Assert.True(alpha >= minAlpha && alpha <= maxAlpha, $"{name}: alpha {alpha}, expected {minAlpha}..{maxAlpha}");
    }

    [Fact]
    public void LaterShapes_DrawOverEarlierOnes_AndHalfTransparentColoursAreNotDarkened()
    {
        // The shapes overlap so that each probe meets a different stack: red over blue at (4, 4),
        // blue alone at (24, 4), and half-transparent white over red at (4, 28).
        var sprite = Sprite(
            new SpriteShape { kind = SpriteShapeKind.Rect, position = new(0, 0), size = new(32, 32), fill = new Color(0f, 0f, 1f) },
            new SpriteShape { kind = SpriteShapeKind.Rect, position = new(0, 0), size = new(16, 32), fill = Red },
            new SpriteShape { kind = SpriteShapeKind.Rect, position = new(0, 24), size = new(32, 8), fill = new Color(1f, 1f, 1f, 0.5f) });
        var alone = Sprite(new SpriteShape { kind = SpriteShapeKind.Rect, position = new(0, 0), size = new(32, 32), fill = new Color(1f, 0f, 0f, 0.5f) });

        var pixels = SpriteRasterizer.Rasterize(sprite, 1f, out var width, out _);
        var half = SpriteRasterizer.Rasterize(alone, 1f, out _, out _);

        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(pixels, width, 4, 4));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(pixels, width, 24, 4));
        // Half white over red adds 0.5 * 255 = 127.5 to green and blue, stored as 128, while red
        // stays full.
        Assert.Equal(new byte[] { 255, 128, 128, 255 }, Pixel(pixels, width, 4, 28));

        // Over nothing, a half-transparent red stays pure red at half alpha: the picture is stored with
        // straight alpha, which is what textures are drawn with.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, Pixel(half, 32, 10, 10));
    }

    [Theory]
    [InlineData(1f, 40, 24)]
    [InlineData(2f, 80, 48)]
    [InlineData(0.5f, 20, 12)]
    public void Scale_SetsTheTextureSize_AndShapesScaleWithIt(float scale, int expectedWidth, int expectedHeight)
    {
        // Width and height differ, so swapping them would show. The circle's top rim is at y 12 -
        // 8 = 4.
        var sprite = new Sprite { size = new Vector2(40, 24), shapes = { new SpriteShape { kind = SpriteShapeKind.Circle, position = new(20, 12), radius = 8, fill = Red } } };

        var pixels = SpriteRasterizer.Rasterize(sprite, scale, out var width, out var height);

        Assert.Equal((expectedWidth, expectedHeight), (width, height));
        var centre = Pixel(pixels, width, (int)(20 * scale), (int)(12 * scale));
        // One sprite pixel inside the rim. At scale 0.5 the row is 2.5, cut to 2, and the scaled
        // rim also starts at 2, so that pixel is not quite fully covered; hence a bound of 128
        // instead of 255.
        var justInsideRim = Pixel(pixels, width, (int)(20 * scale), (int)((12 - 7) * scale));
        var outside = Pixel(pixels, width, (int)(20 * scale), (int)(2 * scale));
        Assert.Equal(255, centre[3]);
        Assert.True(justInsideRim[3] > 128, $"inside the rim at scale {scale}: alpha {justInsideRim[3]}");
        Assert.Equal(0, outside[3]);
    }

    [Fact]
    public void TextShapes_TakeTheirCoverageFromTheFontCallback_ScaledAndCentred()
    {
        // Stays null if the callback is not called, which fails the comparison below.
        var sprite = Sprite(new SpriteShape { kind = SpriteShapeKind.Text, text = "$", fontSize = 10, position = new(16, 16), fill = Red });
        (string Text, int Size, Vector2 Centre)? asked = null;

        // At scale 2 the callback must be given size 20 and centre (32, 32), already in texture
        // pixels.
        var pixels = SpriteRasterizer.Rasterize(sprite, 2f, out var width, out _, (text, size, centre, coverage, w, h) =>
        {
            asked = (text, size, centre);
            // Coverage is one float a pixel, row by row, w to a row. Marking a single pixel shows
            // that the drawn text comes from here and nowhere else.
            coverage[(32 * w) + 32] = 1f;
        });

        Assert.Equal(("$", 20, new Vector2(32, 32)), asked);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(pixels, width, 32, 32));
        Assert.Equal(0, Pixel(pixels, width, 10, 10)[3]);
    }

    /// <summary>
    /// At y 20 the left arm spans about x 5.7 to 13 and the notch 13 to 19, so the probes at x 6
    /// and x 16 tell a true concave fill from a filled hull.
    /// </summary>
    private static SpriteShape Chevron() => new()
    {
        // A "V" opening downwards: two arms with an empty notch between them.
        kind = SpriteShapeKind.Polygon,
        points = { new(0, 30), new(16, 2), new(32, 30), new(24, 30), new(16, 14), new(8, 30) },
        fill = Red,
    };

    /// <summary>
    /// Shapes are added in the order given, which is the drawing order: the first lies at the
    /// bottom.
    /// </summary>
    private static Sprite Sprite(params SpriteShape[] shapes)
    {
        var sprite = new Sprite { size = new Vector2(32, 32) };
        sprite.shapes.AddRange(shapes);
        return sprite;
    }

    /// <summary>
    /// Returns the four bytes as an array of their own, so that Assert.Equal can compare a whole
    /// colour at once.
    /// </summary>
    private static byte[] Pixel(byte[] pixels, int width, int x, int y) => pixels.AsSpan(((y * width) + x) * 4, 4).ToArray();
}
