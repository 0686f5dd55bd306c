namespace Tiptoe.Engine.Animation;

/// <summary>The kind of value an animated property holds, which decides how keys are read and blended.</summary>
public enum AnimatedValueKind
{
    Float,
    Bool,
    Int,
    Vector2,
    Vector3,

    /// <summary>A rotation; keys hold Euler degrees (x, y, z) and blending works on quaternions.</summary>
    Rotation,

    /// <summary>A colour; keys hold r, g, b and a from 0 to 1 (alpha may be left out).</summary>
    Color,
}
