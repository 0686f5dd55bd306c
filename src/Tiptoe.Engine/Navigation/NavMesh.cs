using System.Numerics;
using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Navigation;

/// <summary>Queries of the running loop's navigation mesh; without a baked mesh every path is invalid.</summary>
public static class NavMesh
{
    /// <summary>
    /// Finds a path over the mesh from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="path"/>: the corners (start, each turn, end) and the status. Returns whether a
    /// path was found (complete or partial). Allocates nothing once the path's storage has grown.
    /// </summary>
    public static bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var mesh = GameLoop.Current?.FindSystem<NavigationSystem>()?.Mesh;
        if (mesh == null)
        {
            path.Clear();
            return false;
        }

        return mesh.CalculatePath(from, to, path) != NavPathStatus.Invalid;
    }

    /// <summary>The nearest point of the mesh to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        var mesh = GameLoop.Current?.FindSystem<NavigationSystem>()?.Mesh;
        if (mesh == null || !mesh.Nearest(position, -1, out var point, out _))
        {
            return false;
        }

        var distance = Vector3.Distance(point, position);
        if (distance > maxDistance)
        {
            return false;
        }

        hit.Position = point;
        hit.Distance = distance;
        return true;
    }

    /// <summary>Whether a mesh has been baked for the running loop.</summary>
    public static bool IsBaked => GameLoop.Current?.FindSystem<NavigationSystem>()?.Mesh != null;
}
