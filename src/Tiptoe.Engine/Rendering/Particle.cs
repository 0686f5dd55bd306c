using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Current width in world units.</summary>
    public float Size;

    /// <summary>Current colour, between the effect's start and end colours by age.</summary>
    public Color Color;
}
