using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The shipped font, rasterised once per pixel size, since text is only crisp at the size its glyphs
/// were made for. Raylib loads only ASCII unless it is given the glyphs to make, so the library keeps
/// the set every text needs and remakes its sizes when a text brings a new character.
/// </summary>
internal sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Sizes beyond this are drawn scaled from it rather than rasterised.</summary>
    public const int MaxPixelSize = 160;

    private readonly string _path;
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly SortedSet<int> _codepoints = new();
    private int[] _codepointArray = Array.Empty<int>();
    private bool _dirty = true;
    private int _generation;
    private string _stamp;

    public FontLibrary(string path)
    {
        _path = path;
        _stamp = Stamp(path);
        AddRange(32, 126);
        AddRange(0xA0, 0xFF);
        AddRange(0x400, 0x45F);
        foreach (var c in "–—‘’‚“”„…•€№™←↑→↓×÷✓★♥")
        {
            _codepoints.Add(c);
        }
    }

    /// <summary>
    /// Null when the font file is there and whole; otherwise a message for the player. Checked before the
    /// window opens, because raylib quietly falls back to its own Latin-only font, and reads past the end
    /// of a file cut short.
    /// </summary>
    public static string? WhyMissing(string path)
    {
        if (!File.Exists(path))
        {
            return $"the font {path} is missing; reinstall the game's content folder";
        }

        try
        {
            var problem = Tiptoe.Engine.Rendering.FontFileCheck.Problem(Tiptoe.Engine.Storage.DataFile.Read(path, 64 * 1024 * 1024));
            return problem == null ? null : $"the font {path} is damaged ({problem}); reinstall the game's content folder";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the font {path} cannot be read ({e.Message}); reinstall the game's content folder";
        }
    }

    /// <summary>Changes whenever the rasterised fonts are made again (a new character arrived); cached layouts compare it.</summary>
    public int Generation => _generation;

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (clamped to 6..<see cref="MaxPixelSize"/>).</summary>
    public Font Get(int pixelSize)
    {
        if (_dirty)
        {
            UnloadAll();
            _codepointArray = _codepoints.ToArray();
            _dirty = false;
            _generation++;
        }

        var size = Math.Clamp(pixelSize, 6, MaxPixelSize);
        if (!_fonts.TryGetValue(size, out var font))
        {
            font = Load(size);
            _fonts.Add(size, font);
        }

        return font;
    }

    /// <summary>Makes sure the glyphs of <paramref name="codepoints"/> are among those rasterised.</summary>
    public void Require(ReadOnlySpan<int> codepoints)
    {
        foreach (var c in codepoints)
        {
            if (c > 32 && _codepoints.Add(c))
            {
                _dirty = true;
            }
        }
    }

    /// <summary>
    /// After a reload: when the font file was written again and is whole, every size is rasterised from it
    /// anew; a damaged one is logged and the font at hand stays.
    /// </summary>
    public void ReloadIfChanged()
    {
        var stamp = Stamp(_path);
        if (stamp == _stamp)
        {
            return;
        }

        var problem = WhyMissing(_path);
        if (problem != null)
        {
            Tiptoe.Engine.Services.Log.Warning($"The font was not reloaded: {problem}");
            return;
        }

        _stamp = stamp;
        _dirty = true;
    }

    private static string Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? $"{info.LastWriteTimeUtc.Ticks}:{info.Length}" : string.Empty;
    }

    /// <summary>Whether the font at hand really is the shipped one (raylib answers its default font when a load fails).</summary>
    public bool LoadsFromFile()
    {
        var font = Get(16);
        return font.Texture.Id != Raylib.GetFontDefault().Texture.Id && font.GlyphCount > 200;
    }

    /// <summary>The horizontal advance of <paramref name="codepoint"/> in pixels at the font's base size.</summary>
    public static float Advance(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[index].AdvanceX;
        return advance != 0 ? advance : font.Recs[index].Width;
    }

    private Font Load(int size)
    {
        var font = Raylib.LoadFontEx(_path, size, _codepointArray, _codepointArray.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void AddRange(int from, int to)
    {
        for (var c = from; c <= to; c++)
        {
            _codepoints.Add(c);
        }
    }

    private void UnloadAll()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        _fonts.Clear();
    }

    public void Dispose() => UnloadAll();
}
