/*
 * Tests the components that describe what is drawn: body parts bound to bones, lines, mesh
 * renderers and the materials they use. The tests set up scene objects in a test world and read
 * back the matrices, positions and flags the components compute, so no graphics device is
 * involved. The world is made before each test and disposed after it.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Rendering;

public sealed class RenderersTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void BodyParts_FollowTheirBones_AndAMissingBoneFallsBackToTheBody()
    {
        var body = SceneObject.Create("Player");
        var hips = SceneObject.Create("Hips", body.Transform);
        var head = SceneObject.Create("Head", hips.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        hips.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        body.Transform.Position = new Vector3(10, 0, 0);
        // The body is inactive while its parts are added, so that the bone paths are looked up on
        // activation with the full list present.
        body.SetActive(false);
        var mesh = body.AddComponent<BodyMesh>();
        mesh.parts.Add(new BodyPart { bone = "Hips/Head", shape = MeshShape.Sphere, size = new Vector3(0.4f), offset = new Vector3(0, 0.2f, 0) });
        mesh.parts.Add(new BodyPart { bone = "Tail", size = new Vector3(1, 2, 1) });
        body.SetActive(true);

        // The path "Hips/Head" is followed from the body's own transform. "Tail" matches nothing,
        // so that part hangs on the body, and the log names the missing bone.
        Assert.Same(head.Transform, mesh.GetBone(0));
        Assert.Same(body.Transform, mesh.GetBone(1));
        Assert.Contains(_world.LogLines, l => l.Message.Contains("\"Tail\""));

        // The unit sphere's centre lands at the head plus the offset; its top at half the size above.
        Assert.Equal(new Vector3(10, 1.7f, 0), Vector3.Transform(Vector3.Zero, mesh.PartToWorld(0)));
        // The head stands at 0.5 + 1 = 1.5 and the offset lifts the centre to 1.7; the sphere's
        // top, 0.5 in unit space, adds 0.5 * 0.4 = 0.2.
        Assert.Equal(1.9f, Vector3.Transform(new Vector3(0, 0.5f, 0), mesh.PartToWorld(0)).Y, 4);

        // Bones move with the rig's animation after resolution.
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        // Now 0.5 + 2 + 0.2, so the matrix is worked out from the bone's present place and not
        // kept from activation.
        Assert.Equal(2.7f, Vector3.Transform(Vector3.Zero, mesh.PartToWorld(0)).Y, 4);
    }

    [Fact]
    public void SwitchingABodyOff_TakesItOutOfTheDrawnBodies()
    {
        var mesh = SceneObject.Create("Player").AddComponent<BodyMesh>();
        Assert.Contains(mesh, BodyMesh.All);

        mesh.Enabled = false;

        Assert.DoesNotContain(mesh, BodyMesh.All);
    }

    [Fact]
    public void LinePositions_GrowKeepingOldPoints_AndIndexesAreChecked()
    {
        var line = SceneObject.Create("Guide").AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.SetPosition(0, new Vector3(1, 0, 0));
        line.SetPosition(1, new Vector3(2, 0, 0));

        line.positionCount = 5;
        Assert.Equal(new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero }, line.Positions.ToArray());

        // Shrinking drops the point for good: growing again must give zero and not the old (2, 0,
        // 0).
        line.positionCount = 1;
        line.positionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(1));

        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.positionCount = -1);

        // Setting the whole list also sets the count, here from 2 to 3. In local space point 1 is
        // (0, 1, 0), and the transform lifts it by 10 to 11.
        line.SetPositions(new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ });
        line.useWorldSpace = false;
        line.Transform.Position = new Vector3(0, 10, 0);
        Assert.Equal(3, line.positionCount);
        Assert.Equal(new Vector3(0, 11, 0), line.WorldPosition(1));
    }

    [Fact]
    public void AMeshRenderer_DrawsItsMeshWhenItHasOne_ElseItsSizedShape()
    {
        var renderer = SceneObject.Create("Box").AddComponent<MeshRenderer>();
        renderer.Transform.Position = new Vector3(0, 1, 0);
        renderer.size = new Vector3(2, 4, 2);
        renderer.center = new Vector3(0, 2, 0);

        Assert.False(renderer.DrawsMesh);
        // The top of the unit shape is scaled to 0.5 * 4 = 2, then moved up by the centre's 2 and
        // the object's 1, which gives 5.
        Assert.Equal(new Vector3(0, 5, 0), Vector3.Transform(new Vector3(0, 0.5f, 0), renderer.ShapeToWorld));

        renderer.mesh = new Mesh();
        Assert.True(renderer.DrawsMesh);
        // With a mesh set, size and center no longer count, so only the object's 1 is added to
        // 0.5.
        Assert.Equal(new Vector3(0, 1.5f, 0), Vector3.Transform(new Vector3(0, 0.5f, 0), renderer.ShapeToWorld));

        renderer.mesh = null;
        renderer.shape = MeshShape.Custom;
        Assert.False(renderer.HasGeometry);
    }

    [Fact]
    public void AMaterialCopy_IsIndependentOfItsSource()
    {
        var shared = new Material { color = Color.Red };
        shared.SetInt(Material.StencilCompProperty, 8);

        var copy = new Material(shared);
        copy.SetInt(Material.StencilCompProperty, 6);
        copy.SetFloat("_Glow", 0.5f);

        Assert.Equal(8, shared.GetInt(Material.StencilCompProperty));
        Assert.False(shared.HasProperty("_Glow"));
        Assert.Equal(6, copy.GetInt(Material.StencilCompProperty));
        Assert.Equal(Color.Red, copy.color);
        // The second argument is the fallback for a property that was not set.
        Assert.Equal(3, copy.GetInt("_Missing", 3));
    }
}
