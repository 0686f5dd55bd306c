namespace Tiptoe.Engine.Rendering;

/// <summary>
/// The size of the drawing surface in pixels. The host writes it before each frame (window resizes);
/// a headless run keeps the default 1280x720 unless told otherwise.
/// </summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Width divided by height.</summary>
    public static float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Sets the surface size; sizes below one pixel count as one.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>Back to 1280x720 (tests).</summary>
    public static void Reset() => SetSize(1280, 720);
}
