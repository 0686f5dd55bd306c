using System.Numerics;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// What the window shows over the game about reloads (F5, --watch): a short line when one worked, naming
/// the scene and the files read again, and while the last one failed, a panel at the top with each error
/// (file, object path, message), that the scene from before plays on and how to try again. The panel
/// stays until a reload works.
/// </summary>
internal sealed class ReloadNotice
{
    /// <summary>How long the line of a reload that worked stays.</summary>
    public const double ShownSeconds = 2.5;

    /// <summary>The changed files the line names before it counts the rest.</summary>
    private const int NamedAssets = 2;

    private const double FadeSeconds = 0.5;
    private const string FailedTitle = "Not reloaded: the content has errors";
    private const string FailedHint = "The scene from before plays on. Fix the file and press F5 to reload.";
    private const string WatchedHint = "The scene from before plays on. Fix the file and save it to reload (or press F5).";
    private const int MaxLines = 12;
    private static readonly Color Panel = new(30, 14, 18, 225);
    private static readonly Color DonePanel = new(18, 30, 22, 215);
    private static readonly Color TitleColor = new(255, 130, 115, 255);
    private static readonly Color HintColor = new(235, 200, 190, 255);
    private static readonly Color LineColor = new(245, 240, 232, 255);
    private static readonly Color DoneColor = new(150, 235, 160, 255);

    private readonly FontLibrary _fonts;
    private readonly string _hint;
    private readonly List<string> _wrapped = new();
    private IReadOnlyList<string> _errors = Array.Empty<string>();
    private string _done = string.Empty;
    private double _doneUntil;
    private float _doneWidth;
    private int _doneSize;
    private int _wrappedWidth = -1;

    /// <param name="watched">Whether a save of the content reloads by itself (--watch).</param>
    public ReloadNotice(FontLibrary fonts, bool watched)
    {
        _fonts = fonts;
        _hint = watched ? WatchedHint : FailedHint;
    }

    /// <summary>A reload worked: the panel goes, and the line says what was reloaded.</summary>
    /// <param name="scene">The content path of the scene now shown.</param>
    /// <param name="assets">The assets read again with it (content paths).</param>
    /// <param name="loaded">Whether the scene had not been shown before (the game had stopped at it).</param>
    public void Reloaded(string scene, IReadOnlyList<string> assets, bool loaded, double now)
    {
        _errors = Array.Empty<string>();
        _done = Line(scene, assets, loaded);
        _doneSize = 0;
        _doneUntil = now + ShownSeconds;
    }

    /// <summary>"Reloaded scenes/house1 with materials/wall and 2 more files".</summary>
    internal static string Line(string scene, IReadOnlyList<string> assets, bool loaded)
    {
        var line = (loaded ? "Loaded " : "Reloaded ") + scene;
        if (assets.Count == 0)
        {
            return line;
        }

        line += " with " + string.Join(", ", assets.Take(NamedAssets));
        var more = assets.Count - NamedAssets;
        return more <= 0 ? line : line + $" and {more} more file{(more == 1 ? string.Empty : "s")}";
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
                // Under the top of the screen's buttons and counters, in the middle, fading out at the end.
                var alpha = (float)Math.Clamp((_doneUntil - now) / FadeSeconds, 0.0, 1.0);
                if (_doneSize != size)
                {
                    _doneWidth = Raylib.MeasureTextEx(font, _done, size, 0f).X;
                    _doneSize = size;
                }

                var boxWidth = (int)Math.Min(_doneWidth + (2 * size), width - (2 * margin));
                var x = (width - boxWidth) / 2;
                var y = (int)(height * 0.14f);
                Raylib.DrawRectangle(x, y, boxWidth, (int)(size * 1.7f), Raylib.Fade(DonePanel, alpha * DonePanel.A / 255f));
                Raylib.DrawTextEx(font, _done, new Vector2(x + size, y + (size * 0.35f)), size, 0f, Raylib.Fade(DoneColor, alpha));
            }

            return;
        }

        var inner = width - (4f * margin);
        if (_wrappedWidth != width)
        {
            ErrorScreen.Wrap(font, size, inner, _errors, _wrapped);
            if (_wrapped.Count > 0 && _wrapped[^1].Length == 0)
            {
                _wrapped.RemoveAt(_wrapped.Count - 1);
            }

            if (_wrapped.Count > MaxLines)
            {
                var hidden = _wrapped.Count - (MaxLines - 1);
                _wrapped.RemoveRange(MaxLines - 1, hidden);
                _wrapped.Add($"... {hidden} more lines in the log");
            }

            _wrappedWidth = width;
        }

        var titleSize = size * 5 / 4;
        var lineHeight = size * 1.35f;
        var panelHeight = (int)((titleSize * 1.4f) + ((_wrapped.Count + 1.5f) * lineHeight) + size);
        Raylib.DrawRectangle(margin, margin, width - (2 * margin), panelHeight, Panel);
        var top = margin + (size * 0.5f);
        Raylib.DrawTextEx(_fonts.Get(titleSize), FailedTitle, new Vector2(2 * margin, top), titleSize, 0f, TitleColor);
        top += titleSize * 1.4f;
        Raylib.DrawTextEx(font, _hint, new Vector2(2 * margin, top), size, 0f, HintColor);
        top += lineHeight * 1.5f;
        foreach (var line in _wrapped)
        {
            Raylib.DrawTextEx(font, line, new Vector2(2 * margin, top), size, 0f, LineColor);
            top += lineHeight;
        }
    }
}
