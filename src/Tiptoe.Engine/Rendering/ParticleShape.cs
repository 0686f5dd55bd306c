namespace Tiptoe.Engine.Rendering;

/// <summary>What each particle is drawn as.</summary>
public enum ParticleShape
{
    /// <summary>A square facing the camera.</summary>
    Quad,

    /// <summary>A small sphere.</summary>
    Sphere,
}
