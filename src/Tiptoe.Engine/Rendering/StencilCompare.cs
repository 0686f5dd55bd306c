namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Stencil comparisons, numbered as the graphics interface numbers them, so a material's
/// "_StencilComp" value reads directly as one of these.
/// </summary>
public enum StencilCompare
{
    Disabled = 0,
    Never = 1,
    Less = 2,
    Equal = 3,
    LessEqual = 4,
    Greater = 5,
    NotEqual = 6,
    GreaterEqual = 7,
    Always = 8,
}
