/*
 * Draws the Pro's view cone twice from the same pose, once with CastsThroughFan on and once with
 * it off, and demands the same vertices to within 0.001. Furnish builds the house from fixed walls
 * and seeded random furniture, so a failing pose comes back on the next run. For each pose the
 * test moves the Pro, steps the world, draws by hand into the one ViewMesh and copies the points
 * out between the two draws. It also counts the points beyond the plain sweep, since agreement
 * without refined edges would prove little.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Pro;

/// <summary>The cone drawn through the ray fan is the cone drawn from single ray casts, point for point.</summary>
public class ConeCastTests
{
    /// <summary>Three rooms with doorways, square and turned furniture, a round table and a standing lamp.</summary>
    private static void Furnish(TestWorld w, ProFixture f)
    {
        // A centre height of 1.3 is half of 2.6, so the walls stand on y = 0. The outer four have
        // inner faces at x = ±8.9 and z = ±5.9, just beyond the poses' ranges of ±8.7 and ±5.7.
        f.Obstacle(new Vector3(0f, 1.3f, -6f), new Vector3(18f, 2.6f, 0.2f));
        f.Obstacle(new Vector3(0f, 1.3f, 6f), new Vector3(18f, 2.6f, 0.2f));
        f.Obstacle(new Vector3(-9f, 1.3f, 0f), new Vector3(0.2f, 2.6f, 12f));
        f.Obstacle(new Vector3(9f, 1.3f, 0f), new Vector3(0.2f, 2.6f, 12f));
        // The two halves span z = -6 to -1 and 1 to 6, which leaves a doorway 2 wide.
        f.Obstacle(new Vector3(-3f, 1.3f, -3.5f), new Vector3(0.2f, 2.6f, 5f));
        f.Obstacle(new Vector3(-3f, 1.3f, 3.5f), new Vector3(0.2f, 2.6f, 5f));
        f.Obstacle(new Vector3(3f, 1.3f, -2f), new Vector3(0.2f, 2.6f, 8f));
        var rng = new RandomSource(7);
        for (var i = 0; i < 30; i++)
        {
            var size = new Vector3(rng.Range(0.3f, 1.6f), rng.Range(0.3f, 2f), rng.Range(0.3f, 1.2f));
            var at = new Vector3(rng.Range(-8.5f, 8.5f), size.Y * 0.5f, rng.Range(-5.5f, 5.5f));
            // Drawing the angle takes one more number from the generator, so changing which pieces
            // are turned also moves the pieces after them.
            var turned = i % 3 == 0 ? Mathx.Euler(new Vector3(0f, rng.Range(0f, 90f), 0f)) : Quaternion.Identity;
            f.Obstacle(at, size, rotation: turned);
        }

        var table = new SceneObject("Table") { Layer = ProFixture.ObstacleLayer };
        table.Transform.LocalPosition = new Vector3(5f, 0.4f, 2f);
        table.AddComponent<SphereCollider>().Radius = 0.6f;
        w.Scene.AddRoot(table);
        var lamp = new SceneObject("Lamp") { Layer = ProFixture.ObstacleLayer };
        lamp.Transform.LocalPosition = new Vector3(-6f, 0.8f, -2f);
        var pole = lamp.AddComponent<CapsuleCollider>();
        pole.Radius = 0.15f;
        pole.Height = 1.6f;
        w.Scene.AddRoot(lamp);
    }

    [Fact]
    public void TheFanCone_EqualsTheSingleCastCone_OverManyPosesInAFurnishedHouse()
    {
        using var w = new TestWorld(buildScenes: 4);
        var f = new ProFixture(w);
        Furnish(w, f);
        f.Build(Vector3.Zero, new[] { f.Target("Far", new Vector3(30f, 0f, 0f), 1f) }, behaviour: false);
        f.View.Enabled = false;
        f.Steps(2);
        var rng = new RandomSource(11);
        var edges = 0;
        for (var pose = 0; pose < 120; pose++)
        {
            var at = new Vector3(rng.Range(-8.7f, 8.7f), rng.Range(0.05f, 1.5f), rng.Range(-5.7f, 5.7f));
            f.ProObject.Transform.SetPositionAndRotation(at, Mathx.Euler(new Vector3(0f, rng.Range(0f, 360f), 0f)));
            f.View.meshResolution = pose % 4 == 0 ? 0.5f : 1f;
            f.Steps(1);

            f.View.CastsThroughFan = true;
            f.View.DrawFieldOfView();
            // Copied before the second draw, which refills the same mesh.
            var fan = f.View.ViewMesh.Vertices.ToArray();
            f.View.CastsThroughFan = false;
            f.View.DrawFieldOfView();
            var single = f.View.ViewMesh.Vertices.ToArray();

            // The normals are those a recalculation gives the fan.
            var recalculated = new Tiptoe.Engine.Rendering.Mesh();
            recalculated.SetVertices(f.View.ViewMesh.Vertices);
            recalculated.SetTriangles(f.View.ViewMesh.Indices);
            recalculated.RecalculateNormals();
            for (var i = 0; i < recalculated.VertexCount; i++)
            {
                Assert.True(Vector3.Dot(recalculated.Normals[i], f.View.ViewMesh.Normals[i]) > 0.9999f, $"pose {pose}, vertex {i}: normal {f.View.ViewMesh.Normals[i]}, recalculated {recalculated.Normals[i]}");
            }

            // Compared before the points, so the loop below cannot run past the shorter array or
            // miss a longer one's tail.
            Assert.True(fan.Length == single.Length, $"pose {pose} at {at}: {fan.Length} points through the fan, {single.Length} from single casts");
            for (var i = 0; i < fan.Length; i++)
            {
                Assert.True(Vector3.Distance(fan[i], single[i]) < 1e-3f, $"pose {pose} at {at}, point {i}: {fan[i]} through the fan, {single[i]} from single casts");
            }

            // A plain sweep has the centre plus 361 rays at resolution 1, or 181 at 0.5. A fan of
            // 370 points at resolution 1 therefore adds 8 refined ones.
            edges += fan.Length - (f.View.meshResolution == 1f ? 362 : 182);
        }

        // The poses meet many obstacle ends, so the bisections were compared too.
        Assert.True(edges > 500, $"only {edges} refined points over all poses");
    }
}
