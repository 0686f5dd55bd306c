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

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new SpriteTexture(texture, sprite.size.X > 0 ? texture.Width / sprite.size.X : 1f);
    }

    private SpriteTexture Rasterize(Sprite sprite)
    {
        var scale = Math.Min(DrawingScale, MaxTextureSide / Math.Max(1f, Math.Max(sprite.size.X, sprite.size.Y)));
        var pixels = SpriteRasterizer.Rasterize(sprite, scale, out var width, out var height, TextCoverage);
        Texture2D texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new SpriteTexture(texture, scale);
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
