namespace Tiptoe.Engine.Rendering;

/// <summary>How the host shades a material.</summary>
public enum MaterialKind
{
    /// <summary>Shaded by the scene's light and ambient colour.</summary>
    Lit,

    /// <summary>Flat colour, no lighting.</summary>
    Unlit,

    /// <summary>Flat colour blended by its alpha, drawn after the opaque objects, no depth writes.</summary>
    Transparent,
}
