using System.Numerics;

namespace Tiptoe.Engine.UI;

/// <summary>A rectangle on the screen in pixels: <see cref="X"/>, <see cref="Y"/> is the bottom-left corner, y upwards.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    /// <summary>The top edge's distance from the top of a screen <paramref name="screenHeight"/> pixels high, for hosts that draw y-down.</summary>
    public float TopFromTop(float screenHeight) => screenHeight - (Y + Height);

    /// <summary>Whether the point lies inside or on the edge (a rectangle of negative size contains nothing).</summary>
    public bool Contains(Vector2 p) => Width >= 0f && Height >= 0f && p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static ScreenRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);
}
