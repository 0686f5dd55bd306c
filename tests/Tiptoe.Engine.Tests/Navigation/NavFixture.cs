using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Navigation;

/// <summary>Rooms of static boxes with a baked mesh.</summary>
internal static class NavFixture
{
    public const float Radius = 0.3f;

    public static BoxCollider Box(TestWorld w, string name, Vector3 min, Vector3 max)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = (min + max) * 0.5f;
        o.AddComponent<BoxCollider>().Size = max - min;
        w.Scene.AddRoot(o);
        return o.GetComponent<BoxCollider>();
    }

    /// <summary>A floor from (−6, −6) to (6, 6) with its top at y = 0, walled all round.</summary>
    public static void Room(TestWorld w)
    {
        Box(w, "Floor", new Vector3(-6f, -1f, -6f), new Vector3(6f, 0f, 6f));
        Box(w, "WallS", new Vector3(-6f, 0f, -6f), new Vector3(6f, 2.5f, -5.8f));
        Box(w, "WallN", new Vector3(-6f, 0f, 5.8f), new Vector3(6f, 2.5f, 6f));
        Box(w, "WallW", new Vector3(-6f, 0f, -6f), new Vector3(-5.8f, 2.5f, 6f));
        Box(w, "WallE", new Vector3(5.8f, 0f, -6f), new Vector3(6f, 2.5f, 6f));
    }

    public static NavMeshSurface Bake(TestWorld w)
    {
        var o = new SceneObject("Navigation");
        var surface = o.AddComponent<NavMeshSurface>();
        surface.AgentRadius = Radius;
        w.Scene.AddRoot(o);
        surface.Bake();
        return surface;
    }

    /// <summary>The shortest distance in x and z from a point to the footprint of a box.</summary>
    public static float FlatDistance(BoxCollider box, Vector3 p)
    {
        var (min, max) = box.WorldBounds;
        var dx = MathF.Max(0f, MathF.Max(min.X - p.X, p.X - max.X));
        var dz = MathF.Max(0f, MathF.Max(min.Z - p.Z, p.Z - max.Z));
        return MathF.Sqrt((dx * dx) + (dz * dz));
    }

    /// <summary>Points every 2 cm along the path's segments.</summary>
    public static IEnumerable<Vector3> Samples(NavPath path)
    {
        var c = path.Corners;
        for (var i = 1; i < c.Count; i++)
        {
            var n = (int)MathF.Ceiling(Vector3.Distance(c[i - 1], c[i]) / 0.02f);
            for (var k = 0; k <= n; k++)
            {
                yield return Vector3.Lerp(c[i - 1], c[i], k / (float)Math.Max(1, n));
            }
        }
    }
}
