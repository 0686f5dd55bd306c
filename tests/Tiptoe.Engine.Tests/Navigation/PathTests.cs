/*
 * Checks the paths and nearest points that the static NavMesh calls give for small scenes. A test
 * adds its boxes, bakes, then has CalculatePath fill a NavPath or SamplePosition look for the mesh
 * near a point. Obstacles must be added before the bake to count. The expected positions follow
 * from the box faces plus the agent's radius of 0.3, with up to 0.11 more accepted where the mesh
 * edge may lie a little further out.
 */
using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Navigation;

public class PathTests
{
    [Fact]
    public void PathAroundAnLShapedWall_TurnsOnceAtItsOuterCorner_AndKeepsTheRadiusClear()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);

        // An L: one arm along x from 0 to 3 at z = 0, the other along z from 0 down to −3 at x = 3.
        var armX = NavFixture.Box(w, "ArmX", new Vector3(0f, 0f, -0.1f), new Vector3(3.1f, 2.5f, 0.1f));
        // Both arms cover the square around (3, 0), so the L has no gap at its bend and its outer
        // corner is at (3.1, 0.1).
        var armZ = NavFixture.Box(w, "ArmZ", new Vector3(2.9f, 0f, -3f), new Vector3(3.1f, 2.5f, 0.1f));
        NavFixture.Bake(w);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(1.5f, 0f, 1f), new Vector3(4.5f, 0f, -1.5f), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Start, one turn and target. A path round the far ends of the arms would be longer and
        // have more corners.
        Assert.Equal(3, path.Corners.Count);
        var turn = path.Corners[1];
        // The turn keeps the radius from the corner in each direction: x from 3.4 to 3.51 and z
        // from 0.4 to 0.51.
        Assert.InRange(turn.X, 3.1f + NavFixture.Radius, 3.1f + NavFixture.Radius + 0.11f);
        Assert.InRange(turn.Z, 0.1f + NavFixture.Radius, 0.1f + NavFixture.Radius + 0.11f);
        Assert.Equal(new Vector3(1.5f, 0f, 1f), path.Corners[0]);
        Assert.Equal(new Vector3(4.5f, 0f, -1.5f), path.Corners[2]);
        // Points are tested all along the legs, because corners that keep their distance don't
        // show that the line between them does. The 1e-3 absorbs rounding.
        foreach (var p in NavFixture.Samples(path))
        {
            Assert.True(NavFixture.FlatDistance(armX, p) >= NavFixture.Radius - 1e-3f, $"{p} is too close to the wall");
            Assert.True(NavFixture.FlatDistance(armZ, p) >= NavFixture.Radius - 1e-3f, $"{p} is too close to the wall");
        }
    }

    /// <summary>
    /// The rows are a diagonal, a slanting line between uneven coordinates, and one that shifts by
    /// only 0.3 in x over 10 in z. None of them may pick up a corner on the way.
    /// </summary>
    [Theory]
    [InlineData(-4f, -4f, 4f, 4f)]
    [InlineData(-4.3f, 3.7f, 4.1f, -2.9f)]
    [InlineData(0.05f, -5f, 0.35f, 5f)]
    public void PathAcrossAnOpenRoom_IsOneStraightLine(float x0, float z0, float x1, float z1)
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        NavFixture.Bake(w);
        var path = new NavPath();

        Assert.True(NavMesh.CalculatePath(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), path));
        Assert.Equal(2, path.Corners.Count);
        Assert.Equal(NavPathStatus.Complete, path.Status);
    }

    [Fact]
    public void PathIntoAClosedRoom_IsPartial_EndingAtTheNearestReachablePoint()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        // The four boxes overlap at their ends, so the ring has no opening and the floor inside
        // can't be reached.
        NavFixture.Box(w, "BoxS", new Vector3(1f, 0f, 1f), new Vector3(4f, 2.5f, 1.2f));
        NavFixture.Box(w, "BoxN", new Vector3(1f, 0f, 3.8f), new Vector3(4f, 2.5f, 4f));
        NavFixture.Box(w, "BoxW", new Vector3(1f, 0f, 1f), new Vector3(1.2f, 2.5f, 4f));
        NavFixture.Box(w, "BoxE", new Vector3(3.8f, 0f, 1f), new Vector3(4f, 2.5f, 4f));
        NavFixture.Bake(w);
        var path = new NavPath();

        // A partial path still returns true, so callers have to read Status to learn whether the
        // target itself can be reached.
        Assert.True(NavMesh.CalculatePath(new Vector3(-3f, 0f, -3f), new Vector3(2.5f, 0f, 2.5f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];

        // Just outside the closed room's south-west corner region, at the agent's radius from a wall.
        Assert.True(end.X < 1f - NavFixture.Radius + 1e-3f || end.Z < 1f - NavFixture.Radius + 1e-3f);
        // The mesh ends 0.3 outside the ring, at 0.7, so the closest point beside a wall is 2.5 −
        // 0.7 = 1.8 from the target. The limit of 2.2 accepts that but not the ring's outer corner
        // at (0.7, 0.7), which is about 2.55 away.
        Assert.True(Vector3.Distance(end, new Vector3(2.5f, 0f, 2.5f)) < 2.2f);
    }

    [Fact]
    public void DestinationInsideFurniture_GivesAPartialPathToItsEdge()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        var table = NavFixture.Box(w, "Table", new Vector3(1f, 0f, 1f), new Vector3(2f, 0.75f, 2f));
        NavFixture.Bake(w);
        var path = new NavPath();

        // The target is at floor height in the middle of the table, 0.5 from its sides and so at
        // least 0.8 from the mesh.
        Assert.True(NavMesh.CalculatePath(new Vector3(-3f, 0f, -3f), new Vector3(1.5f, 0f, 1.5f), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.Corners[^1];
        // The path ends beside the table at the agent's radius, 0.3 to 0.45 from its footprint.
        Assert.InRange(NavFixture.FlatDistance(table, end), NavFixture.Radius - 1e-3f, NavFixture.Radius + 0.15f);
    }

    [Fact]
    public void StartFarOffTheMesh_IsInvalid_AndWithoutAMeshEveryPathIs()
    {
        using var w = new TestWorld();
        var path = new NavPath();
        // Nothing has been baked in this world yet, so there is no mesh to search.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);

        NavFixture.Room(w);
        NavFixture.Bake(w);

        // The start hangs 10 m above the floor. It is not dropped onto the mesh below, and the
        // path gets no corners.
        Assert.False(NavMesh.CalculatePath(new Vector3(0f, 10f, 0f), Vector3.Zero, path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void BodiesAreNotObstacles_ButStaticCollidersAre()
    {
        using var w = new TestWorld();
        NavFixture.Room(w);
        var crate = NavFixture.Box(w, "Crate", new Vector3(-0.5f, 0f, -0.5f), new Vector3(0.5f, 1f, 0.5f));
        // The body is added before the bake; it is what keeps the crate from being treated as an
        // obstacle.
        crate.SceneObject.AddComponent<Rigidbody>();
        NavFixture.Bake(w);

        // The tiny search distance shows that the mesh runs on beneath the crate. The hit has to
        // be at floor height 0, not on the crate's top at 1.
        Assert.True(NavMesh.SamplePosition(Vector3.Zero, out var onCrateSpot, 0.01f));
        Assert.Equal(0f, onCrateSpot.Position.Y, 3);
        // The point is inside the west wall, and the mesh begins at −5.5, 0.4 away. A search of
        // 0.2 finds nothing, while one of 1 finds the edge.
        Assert.False(NavMesh.SamplePosition(new Vector3(-5.9f, 0f, 0f), out _, 0.2f));
        Assert.True(NavMesh.SamplePosition(new Vector3(-5.9f, 0f, 0f), out var nearWall, 1f));
        Assert.InRange(nearWall.Position.X, -5.8f + NavFixture.Radius, -5.8f + NavFixture.Radius + 0.11f);
    }

    [Fact]
    public void ActivatingASceneWithASurface_BakesItsMesh()
    {
        using var w = new TestWorld();
        var scene = new Scene("Level");
        var floor = new SceneObject("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // A box 1 high centred at −0.5 has its top at y = 0, so the sampled point is on the mesh
        // and its distance is 0.
        floor.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
        scene.AddRoot(floor);
        var nav = new SceneObject("Navigation");
        nav.AddComponent<NavMeshSurface>();
        scene.AddRoot(nav);

        // No call to Bake comes before this; activating the scene has to do it.
        w.Loop.Scenes.Activate(scene);

        Assert.True(NavMesh.IsBaked);
        Assert.True(NavMesh.SamplePosition(new Vector3(1f, 0f, 1f), out var hit, 0.1f));
        Assert.Equal(0f, hit.Distance, 3);

        // A scene without a surface leaves no mesh behind from the one before.
        w.Loop.Scenes.Activate(new Scene("Menu"));
        Assert.False(NavMesh.IsBaked);
    }
}
