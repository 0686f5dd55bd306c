using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// A text broken into lines at one pixel size and width, kept until any of these change: a label that
/// stays the same costs nothing per frame, and drawing reads the cached code points in place.
/// </summary>
internal sealed class TextLayout
{
    private int[] _codepoints = new int[32];
    private float[] _advances = new float[32];
    private Line[] _lines = new Line[4];
    private string? _text;
    private int _pixelSize;
    private float _width;
    private bool _wrap;
    private int _fontGeneration = -1;

    public int LineCount { get; private set; }

    public int FrameLastDrawn { get; set; }

    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    public int[] Codepoints => _codepoints;

    /// <summary>Lays the text out again if anything it depends on changed.</summary>
    public void Update(FontLibrary fonts, string text, int pixelSize, float width, bool wrap)
    {
        if (ReferenceEquals(text, _text) || text == _text)
        {
            if (pixelSize == _pixelSize && wrap == _wrap && (!wrap || MathF.Abs(width - _width) < 0.5f) && fonts.Generation == _fontGeneration)
            {
                return;
            }
        }

        _text = text;
        _pixelSize = pixelSize;
        _width = width;
        _wrap = wrap;
        var count = TextRun.Decode(text, ref _codepoints);
        fonts.Require(_codepoints.AsSpan(0, count));
        var font = fonts.Get(pixelSize);
        _fontGeneration = fonts.Generation;
        if (_advances.Length < count)
        {
            Array.Resize(ref _advances, _codepoints.Length);
        }

        var scale = (float)pixelSize / font.BaseSize;
        for (var i = 0; i < count; i++)
        {
            _advances[i] = FontLibrary.Advance(font, _codepoints[i]) * scale;
        }

        Break(count, wrap ? width : float.PositiveInfinity);
    }

    /// <summary>Breaks <paramref name="codepoints"/> of the given advances into lines no wider than <paramref name="width"/> (infinity: only at "\n").</summary>
    public void Arrange(ReadOnlySpan<int> codepoints, ReadOnlySpan<float> advances, float width)
    {
        _text = null;
        if (_codepoints.Length < codepoints.Length)
        {
            _codepoints = new int[codepoints.Length];
        }

        if (_advances.Length < codepoints.Length)
        {
            _advances = new float[codepoints.Length];
        }

        codepoints.CopyTo(_codepoints);
        advances[..codepoints.Length].CopyTo(_advances);
        Break(codepoints.Length, width);
    }

    private void Break(int count, float width)
    {
        LineCount = 0;
        var start = 0;
        while (start <= count)
        {
            var x = 0f;
            var end = start;
            var lastBreak = -1;
            while (end < count && _codepoints[end] != '\n')
            {
                if (x + _advances[end] > width && end > start)
                {
                    break;
                }

                if (TextRun.IsBreak(_codepoints[end]))
                {
                    lastBreak = end;
                }

                x += _advances[end];
                end++;
            }

            var next = end;
            if (end < count && _codepoints[end] == '\n')
            {
                next = end + 1;
            }
            else if (end < count)
            {
                // Too wide: break at the character that did not fit when it is a space, else after the
                // last space that fitted, else (one long word) in the middle of the word. The spaces at
                // the break are not drawn on either line.
                if (!TextRun.IsBreak(_codepoints[end]) && lastBreak > start)
                {
                    end = lastBreak;
                }

                next = end;
                while (next < count && _codepoints[next] != '\n' && TextRun.IsBreak(_codepoints[next]))
                {
                    next++;
                }
            }

            var visibleEnd = end;
            while (visibleEnd > start && TextRun.IsBreak(_codepoints[visibleEnd - 1]))
            {
                visibleEnd--;
            }

            AddLine(start, visibleEnd - start, Width(start, visibleEnd));
            if (end >= count)
            {
                break;
            }

            start = next;
            if (start == count)
            {
                // A text that ends in a new line ends in an empty line; one that ends in wrapped spaces does not.
                if (_codepoints[count - 1] == '\n')
                {
                    AddLine(start, 0, 0f);
                }

                break;
            }
        }
    }

    private float Width(int from, int to)
    {
        var w = 0f;
        for (var i = from; i < to; i++)
        {
            w += _advances[i];
        }

        return w;
    }

    private void AddLine(int start, int length, float width)
    {
        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[LineCount++] = new Line(start, length, width);
    }

    /// <summary>One line: its code points in <see cref="Codepoints"/> and its width in pixels.</summary>
    public readonly record struct Line(int Start, int Length, float Width);
}
