namespace Tiptoe.Engine.Rendering;

/// <summary>The kinds of shape a vector sprite is drawn from.</summary>
public enum SpriteShapeKind
{
    /// <summary>An axis-aligned rectangle: <see cref="SpriteShape.position"/> (top-left) and <see cref="SpriteShape.size"/>.</summary>
    Rect,

    /// <summary>A rectangle with rounded corners of <see cref="SpriteShape.radius"/>.</summary>
    RoundedRect,

    /// <summary>A circle around <see cref="SpriteShape.position"/> of <see cref="SpriteShape.radius"/>.</summary>
    Circle,

    /// <summary>An ellipse around <see cref="SpriteShape.position"/> with half-axes <see cref="SpriteShape.size"/>.</summary>
    Ellipse,

    /// <summary>A closed polygon through <see cref="SpriteShape.points"/>, filled and/or stroked.</summary>
    Polygon,

    /// <summary>An open line through <see cref="SpriteShape.points"/> of <see cref="SpriteShape.strokeWidth"/>.</summary>
    Polyline,

    /// <summary><see cref="SpriteShape.text"/> of <see cref="SpriteShape.fontSize"/> pixels centred on <see cref="SpriteShape.position"/>, in the shipped font.</summary>
    Text,
}
