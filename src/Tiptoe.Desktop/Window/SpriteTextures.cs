using Raylib_cs;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Services;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// One texture per sprite, made the first time it is drawn: vector drawings are rasterised at
/// <see cref="DrawingScale"/> texels per sprite pixel (so they stay sharp when a screen scales them up),
/// PNG files are decoded from the content folder.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Texels per sprite pixel of a vector drawing.</summary>
    public const float DrawingScale = 2f;

    private const int MaxTextureSide = 2048;

    private readonly Dictionary<Sprite, SpriteTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly string _contentRoot;
    private readonly FontLibrary _fonts;

    public SpriteTextures(string contentRoot, FontLibrary fonts)
    {
        _contentRoot = contentRoot;
        _fonts = fonts;
        White = new SpriteTexture(LoadWhite(), 1f);
    }

    /// <summary>A 1×1 white texture for plain colour quads.</summary>
    public SpriteTexture White { get; }

    public SpriteTexture Get(Sprite sprite)
    {
        if (!_textures.TryGetValue(sprite, out var texture))
        {
            texture = sprite.IsFile ? LoadFile(sprite) : Rasterize(sprite);
            _textures.Add(sprite, texture);
        }

        return texture;
    }

    /// <summary>Draws <paramref name="sprite"/> with <paramref name="texture"/> from now on (a snapshot's picture); the texture is this cache's to free.</summary>
    public void Adopt(Sprite sprite, SpriteTexture texture)
    {
        Release(sprite);
        _textures.Add(sprite, texture);
    }

    /// <summary>Frees the texture made or adopted for <paramref name="sprite"/>; drawn again, it is made afresh.</summary>
    public void Release(Sprite sprite)
    {
        // Pixels rasterised ahead would be of the sprite as it was.
        SpritePixels.Forget(sprite);
        if (_textures.Remove(sprite, out var old) && old.Texture.Id != White.Texture.Id)
        {
            Raylib.UnloadTexture(old.Texture);
        }
    }

    private SpriteTexture LoadFile(Sprite sprite)
    {
        var path = Path.Combine(_contentRoot, sprite.file);
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warning($"sprite {sprite.file} could not be decoded; it is drawn as a white square");
            return White;
        }

        var texture = WithMipmaps(ref image);
        Raylib.UnloadImage(image);
        return new SpriteTexture(texture, sprite.size.X > 0 ? texture.Width / sprite.size.X : 1f);
    }

    /// <summary>The texture pixels per sprite pixel a drawn sprite is rasterised at.</summary>
    public static float ScaleOf(Sprite sprite) => Math.Min(DrawingScale, MaxTextureSide / Math.Max(1f, Math.Max(sprite.size.X, sprite.size.Y)));

    private SpriteTexture Rasterize(Sprite sprite)
    {
        float scale;
        byte[] pixels;
        int width, height;
        if (SpritePixels.Take(sprite) is { } prepared)
        {
            (pixels, width, height, scale) = (prepared.Pixels, prepared.Width, prepared.Height, prepared.Scale);
        }
        else
        {
            scale = ScaleOf(sprite);
            pixels = SpriteRasterizer.Rasterize(sprite, scale, out width, out height, TextCoverage);
        }

        Image image;
        fixed (byte* data = pixels)
        {
            // A copy in raylib's own memory, which its mipmap chain is made in.
            image = Raylib.ImageCopy(new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        var texture = WithMipmaps(ref image);
        Raylib.UnloadImage(image);
        return new SpriteTexture(texture, scale);
    }

    /// <summary>
    /// The texture of <paramref name="image"/> with its smaller levels, made on the CPU: the software
    /// renderer compiles a drawing program the first time each kind of texture has its levels made by
    /// the driver, which cost a first frame over 200 ms.
    /// </summary>
    private static Texture2D WithMipmaps(ref Image image)
    {
        Raylib.ImageMipmaps(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Text shapes take their glyphs from the shipped font, drawn into a scratch image on the CPU.</summary>
    private void TextCoverage(string text, int pixelSize, System.Numerics.Vector2 centre, float[] coverage, int width, int height)
    {
        var codepoints = TextRun.Codepoints(text);
        _fonts.Require(codepoints);
        var font = _fonts.Get(pixelSize);
        var measured = Raylib.MeasureTextEx(font, text, pixelSize, 0f);
        var image = Raylib.GenImageColor(width, height, new Color(0, 0, 0, 0));
        Raylib.ImageDrawTextEx(ref image, font, text, centre - (measured * 0.5f), pixelSize, 0f, Color.White);
        var data = (byte*)image.Data;
        for (var i = 0; i < width * height; i++)
        {
            coverage[i] = data[(i * 4) + 3] / 255f;
        }

        Raylib.UnloadImage(image);
    }

    private static Texture2D LoadWhite()
    {
        var image = Raylib.GenImageColor(1, 1, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t.Texture.Id != White.Texture.Id)
            {
                Raylib.UnloadTexture(t.Texture);
            }
        }

        _textures.Clear();
        Raylib.UnloadTexture(White.Texture);
    }
}
