using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Navigation;

/// <summary>The bake samples the floor shape by shape; it must find what one tree ray cast per cell finds.</summary>
public class BakeTests
{
    private const int Rug = 9;

    [Fact]
    public void FloorSampledShapeByShape_IsTheFloorOfOneRayPerCell_WithTiesRotationsAndRoundShapes()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);

        // A rug on a layer that is not walkable, its top flush with the floor's: both meet each ray at the same distance.
        var rug = NavFixture.Box(w, "Rug", new Vector3(-4f, -0.5f, -4f), new Vector3(-1f, 0f, -1f));
        rug.SceneObject.Layer = Rug;

        // Two boxes on the same spot, a turned box, a ball, a lying capsule, a trigger and a body's box.
        NavFixture.Box(w, "TwinA", new Vector3(1f, 0f, 1f), new Vector3(2f, 0.1f, 2f));
        NavFixture.Box(w, "TwinB", new Vector3(1f, 0f, 1f), new Vector3(2f, 0.1f, 2f));
        NavFixture.Box(w, "Turned", new Vector3(-3f, 0f, 2f), new Vector3(-1f, 0.15f, 4f)).Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.1f, 0f);
        Shape<SphereCollider>(w, new Vector3(3f, 0.3f, -3f)).Radius = 0.7f;
        var capsule = Shape<CapsuleCollider>(w, new Vector3(3f, 0.2f, 3.5f));
        capsule.Direction = 0;
        capsule.Height = 2.5f;
        capsule.Radius = 0.4f;
        NavFixture.Box(w, "Volume", new Vector3(-1f, 0f, -5f), new Vector3(1f, 1f, -3f)).IsTrigger = true;
        NavFixture.Box(w, "Crate", new Vector3(4f, 0f, -1f), new Vector3(5f, 1f, 0f)).SceneObject.AddComponent<Rigidbody>();
        var surface = NavFixture.Bake(w);
        surface.WalkableLayers = ~(1 << Rug);

        AssertSameAsOneRayPerCell(surface, w.Loop.GetSystem<PhysicsWorld>());
    }

    private static void AssertSameAsOneRayPerCell(NavMeshSurface surface, PhysicsWorld world)
    {
        var (same, rects, reference) = NavBakes.CompareWithOneRayPerCell(surface, world);

        Assert.True(rects > 1, "the scene should bake into more than one rectangle");
        Assert.True(same, $"{rects} rectangles against {reference} of one ray per cell");
    }

    private static T Shape<T>(TestWorld w, Vector3 at)
        where T : Collider, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.LocalPosition = at;
        w.Scene.AddRoot(o);
        return o.AddComponent<T>();
    }
}
