using System.Numerics;

namespace Tiptoe.Engine.Navigation;

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    /// <summary>The point on the mesh.</summary>
    public Vector3 Position;

    /// <summary>How far it lies from the point asked about.</summary>
    public float Distance;
}
