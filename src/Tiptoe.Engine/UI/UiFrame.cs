using System.Numerics;

namespace Tiptoe.Engine.UI;

/// <summary>
/// Maps a widget's local layout units to screen pixels: a per-axis scale and an offset (canvas
/// scaling and the transforms' scales; widgets do not rotate).
/// </summary>
internal readonly record struct UiFrame(Vector2 Scale, Vector2 Offset)
{
    public Vector2 ToScreen(Vector2 local) => (local * Scale) + Offset;

    public Vector2 ToLocal(Vector2 screen) => new(
        Scale.X != 0f ? (screen.X - Offset.X) / Scale.X : 0f,
        Scale.Y != 0f ? (screen.Y - Offset.Y) / Scale.Y : 0f);

    public ScreenRect ToScreen(Vector2 min, Vector2 max)
    {
        var a = ToScreen(min);
        var b = ToScreen(max);
        return ScreenRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This frame scaled by <paramref name="scale"/> about the local point <paramref name="pivot"/>.</summary>
    public UiFrame ScaledAbout(Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One)
        {
            return this;
        }

        // local p -> pivot + (p - pivot) * scale, then this frame.
        return new UiFrame(Scale * scale, ToScreen(pivot - (pivot * scale)));
    }
}
