using System.Numerics;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// What the window shows in place of the game when a scene it went on to could not be loaded: a title
/// and each error (file, object path, message), wrapped to the window's width and sized by its height.
/// </summary>
internal sealed class ErrorScreen
{
    private const string Title = "A scene could not be loaded";
    private const string Footer = "Fix the content and start again. --validate lists every error. Ctrl+Q quits.";
    private static readonly Color Backdrop = new(36, 20, 24, 255);
    private static readonly Color TitleColor = new(255, 120, 110, 255);
    private static readonly Color LineColor = new(240, 236, 230, 255);

    private readonly FontLibrary _fonts;
    private readonly IReadOnlyList<string> _errors;
    private readonly List<string> _wrapped = new();
    private int _wrappedWidth = -1;

    public ErrorScreen(FontLibrary fonts, IReadOnlyList<string> errors)
    {
        _fonts = fonts;
        _errors = errors;
    }

    public void Draw(int width, int height)
    {
        Raylib.ClearBackground(Backdrop);
        var size = Math.Max(12, height / 36);
        var margin = size * 2f;
        var font = _fonts.Get(size);
        var titleFont = _fonts.Get(size * 3 / 2);
        var y = margin;
        Raylib.DrawTextEx(titleFont, Title, new Vector2(margin, y), size * 3 / 2, 0f, TitleColor);
        y += size * 3f;
        if (_wrappedWidth != width)
        {
            Wrap(font, size, width - 2f * margin, _errors, _wrapped);
            _wrappedWidth = width;
        }

        foreach (var line in _wrapped)
        {
            if (y > height - 3f * size)
            {
                break;
            }

            Raylib.DrawTextEx(font, line, new Vector2(margin, y), size, 0f, LineColor);
            y += size * 1.35f;
        }

        Raylib.DrawTextEx(font, Footer, new Vector2(margin, height - 2f * size), size, 0f, TitleColor);
    }

    /// <summary>Breaks each error at spaces or slashes so that it fits into <paramref name="wrapped"/>; continuation lines are indented.</summary>
    public static void Wrap(Font font, int size, float maxWidth, IReadOnlyList<string> errors, List<string> wrapped)
    {
        wrapped.Clear();
        foreach (var error in errors)
        {
            var rest = error;
            var indent = string.Empty;
            while (rest.Length > 0)
            {
                var take = rest.Length;
                while (take > 1 && Raylib.MeasureTextEx(font, indent + rest[..take], size, 0f).X > maxWidth)
                {
                    var cut = rest.LastIndexOfAny([' ', '/'], take - 2);
                    take = cut > 0 ? cut + 1 : take - 1;
                }

                wrapped.Add(indent + rest[..take].TrimEnd());
                rest = rest[take..].TrimStart();
                indent = "    ";
            }

            wrapped.Add(string.Empty);
        }
    }
}
