/*
 * Tests the Pro's sight in two parts: when FieldOfView detects the player, and what mesh it draws
 * for the cone. ProFixture builds the Pro with its behaviour left out, so the vision works alone
 * and the fixture's Heard list shows what a detection set off, in order. Detection runs on timed
 * checks, so tests step the world before they read Heard. A detection switches the view off, and
 * it must be enabled again before it can detect anew. The mesh tests read ViewMesh, whose vertex 0
 * is the centre and whose other vertices are ray ends in sweep order.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Game.Tests.House;

namespace Tiptoe.Game.Tests.Pro;

public class FieldOfViewTests
{
    /// <summary>
    /// One target 30 away, far beyond either view radius, gives the fixture a route without
    /// touching the sight tests.
    /// </summary>
    private static InteractionObject[] Route(ProFixture f) => new[] { f.Target("Far", new Vector3(30f, 0f, 0f), 1f) };

    /// <summary>
    /// The Pro at the origin facing +z sees 5 ahead inside a cone of 90° and 2 elsewhere; the player
    /// stands <paramref name="distance"/> away at <paramref name="bearing"/> degrees from its facing.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, true)]
    [InlineData(180f, 4f, false)]
    [InlineData(180f, 1.5f, true)]
    [InlineData(90f, 1.9f, true)]
    [InlineData(-90f, 2.1f, false)]
    [InlineData(44f, 4.9f, true)]
    [InlineData(45f, 3f, false)]
    [InlineData(45f, 1.9f, true)]
    [InlineData(0f, 5f, false)]
    [InlineData(180f, 2f, false)]
    public void ThePlayerIsSeen_InsideTheRadiusOfItsBearing_ComparedStrictly(float bearing, float distance, bool seen)
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        // Bearings run clockwise from +z, so sine gives x and cosine gives z: 90° at 1.9 puts the
        // player at (1.9, 0, 0), just inside the back radius of 2.
        var (s, c) = MathF.SinCos(bearing * Mathx.Deg2Rad);
        f.Build(Vector3.Zero, Route(f), new Vector3(s * distance, 0f, c * distance), behaviour: false);

        f.Steps(8);

        // The order of the two entries counts, and a player out of sight must leave the list
        // empty.
        Assert.Equal(seen ? new[] { "found", "player detected" } : Array.Empty<string>(), f.Heard);
        Assert.Equal(!seen, f.View.Enabled);
    }

    [Fact]
    public void AHeightDifference_CountsInTheDistance()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        // The distance is √(3² + 4.2²) ≈ 5.16, just over the radius of 5. On the flat it would be
        // 4.2 and the player would be seen.
        f.Build(Vector3.Zero, Route(f), new Vector3(0f, 3f, 4.2f), behaviour: false);

        f.Steps(8);

        Assert.Empty(f.Heard);
    }

    [Fact]
    public void AHiddenPlayer_IsNeverSeen_EvenAtTheProsFeet()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Build(Vector3.Zero, Route(f), behaviour: false);
        var hide = HouseFixture.Volume(w, "Wardrobe", new Vector3(0f, 1f, 1f), new Vector3(1f, 2f, 1f));
        hide.SceneObject.AddComponent<HidePlace>();
        // The spot is 1 ahead, inside the wardrobe's z range of 0.5 to 1.5 and inside both radii,
        // so hiding is what keeps the player unseen.
        f.MovePlayer(new Vector3(0f, 0f, 1f), steps: 1);
        // Checked first, because an empty Heard list says nothing unless the player is really
        // hidden.
        Assert.True(f.Player.IsHidden);

        f.Steps(10);

        Assert.Empty(f.Heard);
        Assert.True(f.View.Enabled);
    }

    [Theory]
    [InlineData(ProFixture.ObstacleLayer, false)]
    [InlineData(ProFixture.OtherLayer, true)]
    public void AnObstacleBetween_HidesThePlayer_OnlyWhenItsLayerIsInTheMask(int layer, bool seen)
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        // The box stands halfway between the Pro and the player at z = 4, so the layer alone
        // decides the result.
        f.Obstacle(new Vector3(0f, 1f, 2f), new Vector3(2f, 2f, 0.2f), layer);
        f.Build(Vector3.Zero, Route(f), new Vector3(0f, 0f, 4f), behaviour: false);

        f.Steps(8);

        Assert.Equal(seen, f.Heard.Contains("player detected"));
    }

    [Fact]
    public void AWallStandingOnTheFloor_HidesAPlayerSunkAHairIntoTheFloor()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        f.Obstacle(new Vector3(0f, 1.3f, 2f), new Vector3(4f, 2.6f, 0.15f));
        // At z = 2 the straight line between the two positions lies about 0.0011 below the floor,
        // under the wall's bottom edge at y = 0. The wall must hide the player all the same.
        f.Build(Vector3.Zero, Route(f), new Vector3(0f, -0.002f, 3.5f), behaviour: false);

        f.Steps(8);

        Assert.Empty(f.Heard);
    }

    [Fact]
    public void ADetection_RaisesTheEventBeforeTellingThePlayer_AndSwitchesTheVisionOff_UntilEnabledAgain()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Build(Vector3.Zero, Route(f), new Vector3(0f, 0f, 3f), behaviour: false);

        f.Steps(8);
        Assert.Equal(new[] { "found", "player detected" }, f.Heard);
        Assert.False(f.View.Enabled);
        Assert.False(f.View.viewMeshDisplay.SceneObject.ActiveSelf);

        // The player still stands in view, but the disabled vision must add nothing to the list.
        f.Steps(20);
        Assert.Equal(2, f.Heard.Count);

        // Enabling shows the cone's object at once, while the new detection has to wait for a
        // check.
        f.View.Enabled = true;
        Assert.True(f.View.viewMeshDisplay.SceneObject.ActiveSelf);
        f.Steps(8);
        Assert.Equal(new[] { "found", "player detected", "found", "player detected" }, f.Heard);
    }

    [Fact]
    public void TheChecks_RunEvery005AndEvery01Seconds_AtFirst_AndOnlyEvery01AfterARestart()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Build(Vector3.Zero, Route(f), behaviour: false);

        // The player steps into sight between two checks and is seen at the next 0.05 s check.
        f.Steps(1);
        f.MovePlayer(new Vector3(0f, 0f, 3f), steps: 1);
        // Three steps in all have now passed, enough for the first 0.05 s check but not for the
        // 0.1 s one.
        f.Steps(1);
        Assert.Equal(2, f.Heard.Count);

        f.View.Enabled = true;
        // Four steps are past 0.05 s and short of 0.1 s. Silence here shows that the faster check
        // did not start again; two more steps reach the slower one.
        f.Steps(4);
        Assert.Equal(2, f.Heard.Count);
        f.Steps(2);
        Assert.Equal(4, f.Heard.Count);
    }

    /// <summary>Rays in an empty house, one per step of the sweep, all missing.</summary>
    [Theory]
    [InlineData(1f, 361, 1f)]
    [InlineData(0.5f, 181, 2f)]
    [InlineData(0.7f, 253, 360f / 252f)]
    [InlineData(400f / 360f, 401, 0.9f)]
    public void TheSweep_CastsStepCountPlusOneRays_EvenlyRoundTheWholeCircle_FromStraightBehind(float resolution, int rays, float step)
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Build(Vector3.Zero, Route(f), meshResolution: resolution, behaviour: false);
        // The Pro is turned by 30° to show that the vertices are in its own space: the yaws
        // expected below do not change with it.
        f.ProObject.Transform.Rotation = Mathx.Euler(new Vector3(0f, 30f, 0f));
        f.Steps(1);

        var mesh = f.View.ViewMesh;
        // Resolution is steps per degree: 0.7 gives 252 steps and 253 rays, one at each end of the
        // sweep. The centre adds one vertex, and each neighbouring pair of rays makes one
        // triangle.
        Assert.Equal(rays + 1, mesh.VertexCount);
        Assert.Equal(3 * (rays - 1), mesh.IndexCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        for (var i = 0; i < rays; i++)
        {
            // In the Pro's own space the sweep starts behind it (local yaw -180) and turns clockwise.
            var v = mesh.Vertices[i + 1];
            // With a step of 1, ray 0 points to -180°, ray 180 straight ahead and ray 360 to 180°,
            // where the circle closes.
            var yaw = -180f + (step * i);
            var inCone = yaw >= -45f && yaw <= 45f;

            // A ray on a border of the cone may fall either side by a rounding of the yaw.
            if (MathF.Abs(MathF.Abs(yaw) - 45f) > 1e-3f)
            {
                // The last argument is a precision of three decimals.
                Assert.Equal(inCone ? 5f : 2f, v.Length(), 3);
            }

            var (s, c) = MathF.SinCos(yaw * Mathx.Deg2Rad);
            Assert.True(Vector3.Distance(v / v.Length(), new Vector3(s, 0f, c)) < 1e-3f, $"ray {i} points at {v}");
        }

        // First and last ray share a direction but keep separate vertices, so the last triangle
        // needs no index that wraps round.
        Assert.True(Vector3.Distance(mesh.Vertices[1], mesh.Vertices[rays]) < 1e-3f);
        for (var t = 0; t < rays - 1; t++)
        {
            // Triangle t joins the centre to rays t and t + 1, whose vertices are one higher
            // because of the centre.
            Assert.Equal(new[] { 0, t + 1, t + 2 }, mesh.Indices.Slice(t * 3, 3).ToArray());
        }
    }

    [Fact]
    public void AStepCountOfZero_CastsOneRayStraightBehind_TwoVertices_NoTriangle()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        // 360 × 0.001 = 0.36, which comes down to no step at all. The one ray left starts the
        // sweep at -180° and ends at the back radius of 2.
        f.Build(Vector3.Zero, Route(f), meshResolution: 0.001f, behaviour: false);

        var mesh = f.View.ViewMesh;
        Assert.Equal(2, mesh.VertexCount);
        Assert.Equal(0, mesh.IndexCount);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -2f), mesh.Vertices[1]) < 1e-4f);
    }

    [Fact]
    public void ANegativeResolution_IsReportedAsAContentError_AndDrawsNoTriangle()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Build(Vector3.Zero, Route(f), meshResolution: -1f, behaviour: false);
        f.Steps(2);

        Assert.Contains(w.Errors, e => e.Contains("meshResolution", StringComparison.Ordinal));
        // The centre alone is left, so the mesh stays valid but shows nothing.
        Assert.Equal(1, f.View.ViewMesh.VertexCount);
        Assert.Equal(0, f.View.ViewMesh.IndexCount);
    }

    /// <summary>
    /// A wall ahead cuts the cone: its two ends are edges, each refined by the bisection into at most two
    /// points placed close to the wall's end; without bisection steps no point is added.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 4)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 0, 0)]
    public void AWallAcrossTheCone_AddsAtMostTwoRefinedPointsPerEdge(int iterations, int minExtra, int maxExtra)
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Obstacle(new Vector3(0f, 1f, 3f), new Vector3(2f, 2f, 0.2f));
        f.Build(Vector3.Zero, Route(f), behaviour: false);
        // Set after Build, so the step that follows is what draws the cone with this count.
        f.View.edgeResolveIterations = iterations;
        f.Steps(1);

        var mesh = f.View.ViewMesh;
        // 362 is the centre plus 361 rays. Two edges with up to two points each give at most 366;
        // a single bisection step must add two in all.
        Assert.InRange(mesh.VertexCount, 362 + minExtra, 362 + maxExtra);

        // Every point, refined or not, is a ray's end: on the wall's face, or free at one of the two radii.
        foreach (var v in mesh.Vertices[1..])
        {
            // The wall is 0.2 thick round z = 3, so its near face is at 2.9, and it ends at x =
            // ±1.
            var onWall = MathF.Abs(v.Z - 2.9f) < 1e-3f && MathF.Abs(v.X) <= 1.001f;
            var free = MathF.Abs(v.Length() - 5f) < 1e-3f || MathF.Abs(v.Length() - 2f) < 1e-3f;
            Assert.True(onWall || free, $"{v} is no ray's end");
        }
    }

    [Fact]
    public void NoObstacleInRange_AddsNoRefinedPoint_AlsoWhereTheRayLengthJumpsAtTheConesBorders()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        // The near face at 8.9 is out of reach of the longest ray. The length still jumps from 2
        // to 5 at ±45°, and two misses side by side must not count as an edge.
        f.Obstacle(new Vector3(0f, 1f, 9f), new Vector3(4f, 2f, 0.2f));
        f.Build(Vector3.Zero, Route(f), behaviour: false);
        f.Steps(1);

        Assert.Equal(362, f.View.ViewMesh.VertexCount);
    }

    [Fact]
    public void DirFromAngle_IsGlobal_OrRelativeToTheProsYaw()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        f.Build(Vector3.Zero, Route(f), behaviour: false);
        f.ProObject.Transform.Rotation = Mathx.Euler(new Vector3(0f, 90f, 0f));

        Assert.True(Vector3.Distance(Vector3.UnitZ, f.View.DirFromAngle(0f, true)) < 1e-5f);
        // With the Pro turned to face +x, a relative 0° is +x and a relative 90° is 180° in the
        // world, hence -z below.
        Assert.True(Vector3.Distance(Vector3.UnitX, f.View.DirFromAngle(0f, false)) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, f.View.DirFromAngle(90f, false)) < 1e-5f);
    }

    /// <summary>
    /// The Pro comes, long after its start, into a ring of thin posts: the cone has more points than it
    /// ever had (two edges at each post) and is still drawn without allocating.
    /// </summary>
    [Fact]
    public void TheCone_MeetingMoreEdgesThanEverBefore_AllocatesNothing()
    {
        static long FramesInTheRing()
        {
            using var w = new TestWorld(buildScenes: 4);
            var f = new ProFixture(w);
            var ring = new Vector3(0f, 0f, 20f);
            for (var i = 0; i < 60; i++)
            {
                var (s, c) = MathF.SinCos(i * 6f * Mathx.Deg2Rad);
                // The posts stand 1.5 from the centre, inside the back radius of 2, so rays meet
                // them all round. They are about 0.16 apart and 0.08 wide, which leaves gaps for
                // rays to pass and edges to form.
                f.Obstacle(ring + new Vector3(s * 1.5f, 0.5f, c * 1.5f), new Vector3(0.08f, 1f, 0.08f));
            }

            f.Build(Vector3.Zero, Route(f), behaviour: false);
            f.Steps(5);
            var open = f.View.ViewMesh.VertexCount;

            var before = GC.GetAllocatedBytesForCurrentThread();
            f.View.Transform.Position = ring;
            f.Steps(5);
            // Taken before the assertions, whose messages allocate strings of their own.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // 60 posts with two edges each and up to two points per edge allow about 240 more
            // vertices, so 200 shows that the ring was really drawn.
            Assert.True(f.View.ViewMesh.VertexCount > open + 200, $"{f.View.ViewMesh.VertexCount} vertices in the ring, {open} in the open");
            // A detection would have switched the vision off and left little drawing to measure.
            Assert.Empty(f.Heard);
            return bytes;
        }

        // The first world only runs the code once, so the runtime's one-off work does not count.
        _ = FramesInTheRing();
        Assert.Equal(0, FramesInTheRing());
    }
}
