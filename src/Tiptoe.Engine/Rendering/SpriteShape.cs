using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// One shape of a vector <see cref="Sprite"/>, in the sprite's pixels: x to the right and y downwards
/// from the top-left corner, as in most drawing programs. Shapes are drawn in list order.
/// </summary>
public sealed class SpriteShape
{
    public SpriteShapeKind kind = SpriteShapeKind.Rect;

    /// <summary>Top-left corner of a rectangle; centre of a circle, ellipse or text.</summary>
    public Vector2 position;

    /// <summary>Size of a rectangle; half-axes of an ellipse.</summary>
    public Vector2 size;

    /// <summary>Radius of a circle; corner radius of a rounded rectangle.</summary>
    public float radius;

    /// <summary>Corner points of a polygon or polyline.</summary>
    public List<Vector2> points = new();

    /// <summary>Inside colour; fully transparent draws no fill.</summary>
    public Color fill = Color.White;

    /// <summary>Outline colour; drawn when <see cref="strokeWidth"/> is above 0.</summary>
    public Color stroke = Color.Black;

    /// <summary>Width of the outline, or of a polyline, in pixels.</summary>
    public float strokeWidth;

    public string text = string.Empty;

    public float fontSize = 16f;
}
