using System.Numerics;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// What the window shows over the game about reloads (F5, --watch): a short line when one worked, and
/// while the last one failed, a panel at the top with each error (file, object path, message) and that
/// the scene from before plays on. The panel stays until a reload works.
/// </summary>
internal sealed class ReloadNotice
{
    /// <summary>How long the line of a reload that worked stays.</summary>
    public const double ShownSeconds = 2.0;

    private const string FailedTitle = "Not reloaded: the content has errors";
    private const string FailedHint = "The scene from before plays on. Fix the file and save it, or press F5.";
    private const int MaxLines = 12;
    private static readonly Color Panel = new(30, 14, 18, 225);
    private static readonly Color TitleColor = new(255, 130, 115, 255);
    private static readonly Color LineColor = new(245, 240, 232, 255);
    private static readonly Color DoneColor = new(150, 235, 160, 255);

    private readonly FontLibrary _fonts;
    private readonly List<string> _wrapped = new();
    private IReadOnlyList<string> _errors = Array.Empty<string>();
    private string _done = string.Empty;
    private double _doneUntil;
    private int _wrappedWidth = -1;

    public ReloadNotice(FontLibrary fonts) => _fonts = fonts;

    /// <summary>A reload worked: the panel goes, and the line says what was reloaded.</summary>
    public void Reloaded(string what, double now)
    {
        _errors = Array.Empty<string>();
        _done = "Reloaded " + what;
        _doneUntil = now + ShownSeconds;
    }

    /// <summary>A reload failed with these errors.</summary>
    public void Failed(IReadOnlyList<string> errors)
    {
        _errors = errors.ToArray();
        _doneUntil = 0;
        _wrappedWidth = -1;
    }

    public void Draw(int width, int height, double now)
    {
        var size = Math.Max(12, height / 40);
        var font = _fonts.Get(size);
        var margin = size;
        if (_errors.Count == 0)
        {
            if (now < _doneUntil)
            {
                var measured = Raylib.MeasureTextEx(font, _done, size, 0f);
                Raylib.DrawRectangle(margin, margin, (int)measured.X + size, (int)(size * 1.6f), Panel);
                Raylib.DrawTextEx(font, _done, new Vector2(margin + (size * 0.5f), margin + (size * 0.3f)), size, 0f, DoneColor);
            }

            return;
        }

        var inner = width - (4f * margin);
        if (_wrappedWidth != width)
        {
            ErrorScreen.Wrap(font, size, inner, _errors, _wrapped);
            _wrappedWidth = width;
        }

        var lines = Math.Min(_wrapped.Count, MaxLines);
        var lineHeight = size * 1.35f;
        var panelHeight = (int)(((lines + 3) * lineHeight) + size);
        Raylib.DrawRectangle(margin, margin, width - (2 * margin), panelHeight, Panel);
        var y = margin + (size * 0.5f);
        Raylib.DrawTextEx(font, FailedTitle, new Vector2(2 * margin, y), size, 0f, TitleColor);
        y += lineHeight;
        Raylib.DrawTextEx(font, FailedHint, new Vector2(2 * margin, y), size, 0f, TitleColor);
        y += lineHeight * 1.5f;
        for (var i = 0; i < lines; i++)
        {
            Raylib.DrawTextEx(font, _wrapped[i], new Vector2(2 * margin, y), size, 0f, LineColor);
            y += lineHeight;
        }
    }
}
