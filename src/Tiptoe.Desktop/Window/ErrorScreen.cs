using System.Numerics;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// What the window shows in place of the game when a scene it went on to could not be loaded: a title
/// naming the scene, each error (file, object path, message), wrapped to the window's width and sized
/// by its height, and how to go on once the files are mended.
/// </summary>
internal sealed class ErrorScreen
{
    private const string Footer = "Fix the files and press F5 to load the scene again. --validate lists every error. Ctrl+Q quits.";
    private const string WatchedFooter = "Fix the files and save them (or press F5) to load the scene again. --validate lists every error. Ctrl+Q quits.";
    private static readonly Color Backdrop = new(36, 20, 24, 255);
    private static readonly Color TitleColor = new(255, 120, 110, 255);
    private static readonly Color LineColor = new(240, 236, 230, 255);

    private readonly FontLibrary _fonts;
    private readonly string _title;
    private readonly string _footer;
    private readonly IReadOnlyList<string> _errors;
    private readonly List<string> _wrapped = new();
    private int _wrappedWidth = -1;

    /// <param name="scene">The content path of the scene that could not be loaded, when known.</param>
    /// <param name="watched">Whether a save of the content reloads by itself (--watch).</param>
    public ErrorScreen(FontLibrary fonts, string? scene, IReadOnlyList<string> errors, bool watched)
    {
        _fonts = fonts;
        _title = scene == null ? "A scene could not be loaded" : $"The scene {scene} could not be loaded";
        _footer = watched ? WatchedFooter : Footer;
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
        Raylib.DrawTextEx(titleFont, _title, new Vector2(margin, y), size * 3 / 2, 0f, TitleColor);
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

        Raylib.DrawTextEx(font, _footer, new Vector2(margin, height - 2f * size), size, 0f, TitleColor);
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
