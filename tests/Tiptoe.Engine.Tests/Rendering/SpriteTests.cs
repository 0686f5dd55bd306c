/*
 * Tests loading sprites through the content database, both as drawings made of shapes and as PNG
 * files. A path without an extension finds a drawing, while a path ending in .png gives a sprite
 * that refers to the file and takes its size from the header. Bad content must surface as a load
 * exception that says what is wrong.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Rendering;

public class SpriteTests
{
    [Fact]
    public void TheShippedSprites_LoadByTheirPaths()
    {
        var root = ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var db = new ContentDatabase(root);

        foreach (var name in new[] { "button", "panel", "stick_base", "stick_knob", "arrow", "lock", "like", "coin" })
        {
            var sprite = db.Load<Sprite>("sprites/" + name);
            Assert.False(sprite.IsFile);
            Assert.NotEmpty(sprite.shapes);
        }
    }

    [Fact]
    public void APngFile_BecomesAFileSprite_WithTheSizeFromItsHeader()
    {
        using var content = new ContentFixture();
        // Signature, chunk length 13, the IHDR tag, then width and height as big-endian numbers:
        // 0, 0, 1, 44 is 256 + 44 = 300, and the height is 48. There is no pixel data, so the
        // loader must manage with the header alone.
        var png = new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 1, 44, 0, 0, 0, 48, 8, 6, 0, 0, 0 };
        Directory.CreateDirectory(Path.Combine(content.Root, "sprites"));
        File.WriteAllBytes(Path.Combine(content.Root, "sprites", "photo.png"), png);
        // The right extension with the wrong content shows that the bytes are checked and not just
        // the name.
        File.WriteAllText(Path.Combine(content.Root, "sprites", "fake.png"), "not a picture at all");

        var db = new ContentDatabase(content.Root);
        var sprite = db.Load<Sprite>("sprites/photo.png");

        Assert.True(sprite.IsFile);
        Assert.Equal("sprites/photo.png", sprite.file);
        Assert.Equal(new System.Numerics.Vector2(300, 48), sprite.size);
        var e = Assert.Throws<ContentLoadException>(() => db.Load<Sprite>("sprites/fake.png"));
        Assert.Contains("not a PNG", e.Message);
    }

    [Fact]
    public void ADrawingWithBadShapes_IsAContentError()
    {
        using var content = new ContentFixture();
        // Two faults at once, a width of 0 and a polygon with a single point; one exception must
        // report both.
        content.Write("assets/sprites/bad.json", """
            { "type": "Sprite", "size": [0, 10],
              "shapes": [ { "kind": "Polygon", "points": [[1, 1]] } ] }
            """);

        var e = Assert.Throws<ContentLoadException>(() => new ContentDatabase(content.Root).Load<Sprite>("sprites/bad"));

        Assert.Contains("two points", e.Message);
        Assert.Contains("must be positive", e.Message);
    }
}
