using System.Numerics;

namespace Tiptoe.Engine.Physics;

/// <summary>The nearest hit of a ray cast.</summary>
public struct RaycastHit
{
    /// <summary>The world point where the ray met the collider.</summary>
    public Vector3 Point;

    /// <summary>The surface normal there; zero when the ray started inside the collider.</summary>
    public Vector3 Normal;

    /// <summary>The distance from the ray's origin; 0 when it started inside the collider.</summary>
    public float Distance;

    /// <summary>The collider that was hit.</summary>
    public Collider? Collider;

    /// <summary>The body of the collider that was hit, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
