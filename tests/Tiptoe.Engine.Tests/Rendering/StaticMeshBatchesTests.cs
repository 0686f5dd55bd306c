/*
 * Tests the merging of still shapes into shared world-space meshes, grouped by ground cell, by lit
 * or unlit shading and by a vertex limit. Build chooses the members from the renderers it is
 * given; Refresh later takes out members that have changed and remakes their batch. Draws and
 * BatchOf tell whether a renderer is covered by a batch, and by which. Renderers register in the
 * static MeshRenderer.All, so each test has its own world, disposed afterwards. Most expected
 * numbers follow from the four-vertex square that stands in for a box.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Rendering;

public sealed class StaticMeshBatchesTests : IDisposable
{
    // A unit square facing up, with a slanted normal on one corner to see normals transformed.
    private static readonly Mesh Square = MakeSquare();

    private readonly TestWorld _world = new();
    /// <summary>
    /// Instance fields, which xUnit creates anew for each test, so a test may recolour a material
    /// without affecting the others.
    /// </summary>
    private readonly Material _red = new() { color = new Color(1f, 0f, 0f, 1f), Name = "red" };
    private readonly Material _blue = new() { color = new Color(0f, 0f, 1f, 1f), Name = "blue" };

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Only Box has geometry here. Another shape gets null and cannot be merged, which the cases
    /// with a sphere rely on.
    /// </summary>
    private static StaticMeshBatches Batches(int maxVertices = StaticMeshBatches.DefaultMaxVertices) =>
        new(shape => shape == MeshShape.Box ? Square : null, StaticMeshBatches.DefaultCellSize, maxVertices);

    /// <summary>
    /// The position is set after parenting and is a world position. The shape stays at its default,
    /// which must be Box for the square to be used.
    /// </summary>
    private MeshRenderer Box(string name, Vector3 position, Material? material, Transform? parent = null)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.material = material;
        return r;
    }

    [Fact]
    public void StillShapesOfTwoColoursInOneCell_AreOneBatch_InWorldSpace_WithTheirColoursInTheVertices()
    {
        var a = Box("A", new Vector3(1, 2, 1), _red);
        var b = Box("B", new Vector3(3, 0, 1), _blue);
        b.size = new Vector3(2, 1, 1);
        var batches = Batches();

        batches.Build(MeshRenderer.All);

        var batch = Assert.Single(batches.Batches);
        // A comes first because it is higher, at 2 against 0, so its square takes vertices 0 to 3
        // and B's takes 4 to 7.
        Assert.Equal(new[] { a, b }, batch.Members);
        Assert.True(batches.Draws(a) && batches.Draws(b));
        Assert.False(batch.Unlit);
        var mesh = batch.Mesh;
        Assert.Equal(8, mesh.VertexCount);
        // The second square's indices are the first's shifted by 4, the vertices already in the
        // mesh.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, mesh.Indices.ToArray());
        Assert.Equal(new Vector3(0.5f, 2, 0.5f), mesh.Vertices[0]);
        // Vertex 6 is B's corner (0.5, 0, 0.5): x is 0.5 * 2 + 3 = 4 and z is 0.5 + 1 = 1.5.
        Assert.Equal(new Vector3(4f, 0, 1.5f), mesh.Vertices[6]);
        // Vertex 3 is the last of A and vertex 4 the first of B, so the colour must change exactly
        // between them.
        Assert.Equal(_red.color, mesh.Colors[3]);
        Assert.Equal(_blue.color, mesh.Colors[4]);
        // The box spans both members: the low x comes from A, 1 - 0.5, and the high x from B, 3 +
        // 1. The squares are flat, so y runs from B's 0 to A's 2.
        Assert.Equal(new Vector3(0.5f, 0, 0.5f), batch.Min);
        Assert.Equal(new Vector3(4f, 2, 1.5f), batch.Max);
        Assert.False(batch.Wide);

        // Stretched twice along x, a normal leaning towards x leans less: the inverse transpose.
        AssertNear(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Normalize(mesh.Normals[1]));
        AssertNear(Vector3.Normalize(new Vector3(0.5f, 1, 0)), Vector3.Normalize(mesh.Normals[5]));
    }

    [Fact]
    public void Cells_ShadingAndTheVertexLimit_SplitTheBatches()
    {
        var near = Box("Near", new Vector3(1, 0, 1), _red);
        var far = Box("Far", new Vector3(30, 0, 1), _red);
        var glow = Box("Glow", new Vector3(2, 0, 2), new Material { kind = MaterialKind.Unlit });
        var batches = Batches();

        batches.Build(MeshRenderer.All);

        Assert.Equal(3, batches.Batches.Count);
        Assert.NotSame(batches.BatchOf(near), batches.BatchOf(far));
        // Glow lies in the same cell as Near, so only its unlit material sets it apart.
        Assert.True(batches.BatchOf(glow)!.Unlit);
        Assert.Equal((0, 0), (batches.BatchOf(near)!.CellX, batches.BatchOf(near)!.CellZ));
        Assert.Equal((3, 0), (batches.BatchOf(far)!.CellX, batches.BatchOf(far)!.CellZ));

        for (var i = 0; i < 5; i++)
        {
            // x runs from -1 to -5 and must land in cell -1 throughout. Rounding towards zero
            // instead of down would put these shapes in cell 0.
            Box("Row" + i, new Vector3(-1 - i, 0, -1), _blue);
        }

        // Room for two squares each: five in one cell make three batches, none over the limit.
        var small = Batches(maxVertices: 9);
        small.Build(MeshRenderer.All);
        var row = small.Batches.Where(b => b.CellX == -1).ToList();
        Assert.Equal(new[] { 2, 2, 1 }, row.Select(b => b.Members.Count));
        Assert.All(small.Batches, b => Assert.True(b.Mesh.VertexCount <= 9));
    }

    [Fact]
    public void HigherShapesComeFirst_AndShapesWiderThanACellBothWaysGoTogether()
    {
        var floor = Box("Floor", new Vector3(1, 0, 1), _red);
        var table = Box("Table", new Vector3(2, 0.8f, 2), _red);
        var lamp = Box("Lamp", new Vector3(3, 1.5f, 3), _red);
        var lawn = Box("Lawn", new Vector3(0, -0.1f, 0), _blue);
        lawn.size = new Vector3(40, 0.1f, 40);
        var yard = Box("Yard", new Vector3(60, -0.1f, 0), _blue);
        yard.size = new Vector3(20, 0.1f, 30);
        var wall = Box("LongWall", new Vector3(1, 1.8f, 3), _red);
        // Long in x but only 0.2 in z, so it is not wide and stays with the shapes of its cell.
        wall.size = new Vector3(12, 1, 0.2f);
        var batches = Batches();

        batches.Build(MeshRenderer.All);

        // Sorted by height: 1.8, 1.5, 0.8, 0. The order of creation was a different one.
        Assert.Equal(new[] { wall, lamp, table, floor }, batches.BatchOf(floor)!.Members);
        var wide = batches.BatchOf(lawn)!;
        Assert.True(wide.Wide);
        // The yard stands 60 away from the lawn, yet they share a batch, since wide shapes are not
        // divided by cell.
        Assert.Equal(new[] { lawn, yard }, wide.Members);
        Assert.Equal(2, batches.Batches.Count);
    }

    /// <summary>
    /// Each name must have a case in the switch below. A name without one leaves an ordinary box
    /// that gets merged, and the test fails.
    /// </summary>
    public static TheoryData<string> KeptApart => new() { "rigidbody above", "navigation agent", "animated above", "translucent colour", "transparent kind", "custom mesh", "switched off", "unknown shape" };

    [Theory]
    [MemberData(nameof(KeptApart))]
    public void WhatMayMoveOrIsDrawnSorted_IsKeptApart(string why)
    {
        var root = SceneObject.Create("Root");
        var r = Box("Thing", new Vector3(1, 0, 1), _red, root.Transform);
        switch (why)
        {
            case "rigidbody above":
                // A kinematic body is not moved by forces, but code can still move it, so shapes
                // below it may not be merged.
                root.AddComponent<Rigidbody>().IsKinematic = true;
                break;
            case "navigation agent":
                r.SceneObject.AddComponent<NavigationAgent>();
                break;
            case "animated above":
                Animate(root, "");
                break;
            case "translucent colour":
                // The material kind is left alone here; an alpha of 0.5 is enough to keep the
                // shape out.
                r.material = new Material { color = new Color(1f, 1f, 1f, 0.5f) };
                break;
            case "transparent kind":
                r.material = new Material { kind = MaterialKind.Transparent };
                break;
            case "custom mesh":
                r.mesh = MakeSquare();
                break;
            case "switched off":
                r.Enabled = false;
                break;
            case "unknown shape":
                r.shape = MeshShape.Sphere;
                break;
        }

        var batches = Batches();
        batches.Build(MeshRenderer.All);

        // A sphere stands still; it is only that this host gives no geometry to merge it with.
        Assert.Equal(why == "unknown shape", StaticMeshBatches.StandsStill(r));
        Assert.False(batches.Draws(r));
        Assert.Empty(batches.Batches);
    }

    [Fact]
    public void AnAnimatorMovingOneBranch_LeavesItsSiblingsMerged()
    {
        var fridge = SceneObject.Create("Fridge");
        var hinge = SceneObject.Create("Hinge", fridge.Transform);
        var door = Box("Door", new Vector3(1, 0, 1), _red, hinge.Transform);
        var body = Box("Body", new Vector3(1, 0, 2), _red, fridge.Transform);
        // The track's path is relative to the animator's object, so it reaches the hinge and the
        // door below it, but not the body beside it.
        Animate(fridge, "Hinge");

        var batches = Batches();
        batches.Build(MeshRenderer.All);

        Assert.False(batches.Draws(door));
        Assert.True(batches.Draws(body));
    }

    /// <summary>
    /// Each name needs a case in the switch below; without one nothing changes, and Refresh returns
    /// 0 where 1 is expected.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "parent moved", "switched off", "object deactivated", "destroyed", "other material", "material colour", "material turned unlit", "resized", "other shape" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AMemberThatChanges_IsTakenOut_AndItsBatchRemadeWithoutIt(string change)
    {
        var parent = SceneObject.Create("Shelf");
        // Keep uses the blue material and Changing the red one, so edits to the red material touch
        // one member only.
        var keep = Box("Keep", new Vector3(1, 0, 1), _blue);
        var changing = Box("Changing", new Vector3(2, 0, 1), _red, parent.Transform);
        var batches = Batches();
        batches.Build(MeshRenderer.All);
        var batch = batches.BatchOf(changing)!;
        Assert.Same(batch, batches.BatchOf(keep));
        var version = batch.Mesh.Version;
        // With nothing changed, Refresh must report 0 and leave the mesh as it is; this also sets
        // the baseline for the change that follows.
        Assert.Equal(0, batches.Refresh());
        Assert.Equal(version, batch.Mesh.Version);

        switch (change)
        {
            case "moved":
                changing.Transform.Position += new Vector3(0, 0.01f, 0);
                break;
            case "parent moved":
                // The box's own local values stay the same and only its world matrix changes, so
                // watching local values would miss this.
                parent.Transform.Rotate(new Vector3(0, 5, 0));
                break;
            case "switched off":
                changing.Enabled = false;
                break;
            case "object deactivated":
                parent.SetActive(false);
                break;
            case "destroyed":
                changing.SceneObject.Destroy();
                // Destroy gets one frame to take effect before Refresh looks.
                _world.Frames(1);
                break;
            case "other material":
                // Blue is already the neighbour's material, but the baked vertex colours are red,
                // so the member must leave all the same.
                changing.material = _blue;
                break;
            case "material colour":
                // The renderer still refers to the same material object, so the change shows only
                // when the colour itself is compared with the one that was baked.
                _red.color = new Color(1f, 0.5f, 0f, 1f);
                break;
            case "material turned unlit":
                _red.kind = MaterialKind.Unlit;
                break;
            case "resized":
                changing.size = new Vector3(1, 2, 1);
                break;
            case "other shape":
                changing.shape = MeshShape.Sphere;
                break;
        }

        Assert.Equal(1, batches.Refresh());
        Assert.False(batches.Draws(changing));
        // The batch object survives and its mesh is refilled in place, so a reference to the batch
        // stays valid; the new mesh version shows that the content changed.
        Assert.Same(batch, batches.BatchOf(keep));
        Assert.Equal(new[] { keep }, batch.Members);
        // Down from 8 vertices to the 4 of Keep's square, and the colours below must all be blue.
        Assert.Equal(4, batch.Mesh.VertexCount);
        Assert.All(batch.Mesh.Colors.ToArray(), c => Assert.Equal(_blue.color, c));
        Assert.NotEqual(version, batch.Mesh.Version);

        // Taken out for good: back as it was, it is still drawn on its own.
        Assert.Equal(0, batches.Refresh());
        Assert.False(batches.Draws(changing));
    }

    [Fact]
    public void ABatchWhoseLastMemberLeaves_IsGone_AndClearForgetsEverything()
    {
        var lone = Box("Lone", new Vector3(1, 0, 1), _red);
        // Stands in another cell, so it has its own batch, which must outlive the one that
        // empties.
        Box("Other", new Vector3(20, 0, 1), _red);
        var batches = Batches();
        batches.Build(MeshRenderer.All);
        var batch = batches.BatchOf(lone)!;

        lone.Transform.Position = new Vector3(1, 1, 1);
        batches.Refresh();

        Assert.DoesNotContain(batch, batches.Batches);
        // A reference to the removed batch may still be held, so its mesh must be empty and not
        // keep the old square.
        Assert.Equal(0, batch.Mesh.VertexCount);
        Assert.Single(batches.Batches);

        batches.Clear();
        Assert.Empty(batches.Batches);
    }

    /// <summary>
    /// Gives the holder an animator whose single clip turns the object at the path. No frame runs
    /// between this and Build in these tests, so the shapes are kept apart because of what the clip
    /// could move, not because they have moved.
    /// </summary>
    private static void Animate(SceneObject holder, string path)
    {
        var clip = new AnimationClip { tracks = { new AnimationTrack { path = path, property = "rotation", keys = [[0f, 0f, 0f, 0f], [1f, 0f, 90f, 0f]] } } };
        var animator = holder.AddComponent<Animator>();
        animator.controller = new AnimatorController { states = { new AnimatorState { name = "Open", clip = clip } } };
    }

    /// <summary>
    /// Compares by distance because normalising and scaling leave small rounding errors that an
    /// exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    private static Mesh MakeSquare()
    {
        var mesh = new Mesh("square");
        mesh.SetVertices([new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)]);
        // Vertex 1 leans 45 degrees towards x. Normals straight up would look the same after
        // stretching along x, and a wrong transform would go unnoticed.
        mesh.SetNormals([Vector3.UnitY, Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.UnitY, Vector3.UnitY]);
        mesh.SetTriangles([0, 1, 2, 0, 2, 3]);
        return mesh;
    }
}
