using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Physics;

/// <summary>Queries of the running loop's physics world; without one nothing is hit.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest collider on a layer of <paramref name="mask"/> (triggers ignored) that a ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets closer than
    /// <paramref name="maxDistance"/>; no allocation.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        var world = PhysicsWorld.Current;
        if (world == null)
        {
            hit = default;
            return false;
        }

        return world.Raycast(origin, direction, maxDistance, mask, out hit);
    }

    /// <summary>Whether a ray meets anything (see the overload with a hit).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask) =>
        Raycast(origin, direction, maxDistance, mask, out _);

    /// <summary>The world's gravity (default 9.81 downwards).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current?.Gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            var world = Loop.GameLoop.Current?.GetSystem<PhysicsWorld>() ?? throw new InvalidOperationException("physics needs a running game loop");
            world.Gravity = value;
        }
    }
}
