/*
 * Checks that the layer table decides which colliders meet, both for solid contacts and for
 * trigger calls. GhostWorld installs a table in the static LayerTable.Current in which layers 9
 * and 10 ignore each other; each test then builds its scene, steps the world and reads a ball's
 * height or a TriggerRecorder's calls. The using declaration disposes the world when the test
 * ends.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

public sealed class LayerTests
{
    private const int Ghost = 9;
    private const int Wall = 10;

    /// <summary>A world whose layer table has a Ghost layer that passes through a Wall layer.</summary>
    private static TestWorld GhostWorld()
    {
        var w = new TestWorld();
        var table = LayerTable.CreateDefault();
        table.Define(Ghost, "Ghost");
        table.Define(Wall, "Wall");
        table.SetCollision(Ghost, Wall, false);
        LayerTable.Current = table;
        return w;
    }

    /// <summary>
    /// The pair is switched off once, as (Ghost, Wall), yet the swapped case must fall through too,
    /// so the matrix has to be symmetric.
    /// </summary>
    [Theory]
    [InlineData(Ghost, Wall, false)]
    [InlineData(Wall, Ghost, false)]
    [InlineData(0, Wall, true)]
    [InlineData(Ghost, 0, true)]
    public void CollisionMatrix_DecidesWhetherAFallingBallStopsOnAFloor(int ballLayer, int floorLayer, bool stops)
    {
        using var w = GhostWorld();
        PhysicsFixture.Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(4f, 1f, 4f), floorLayer);
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(0f, 1f, 0f));
        ball.SceneObject.Layer = ballLayer;
        w.Steps(60);

        // The floor's top is at y = 0, so a stopped ball rests with its centre near 0.25 and one
        // that passed through is below 0.
        Assert.Equal(stops, ball.Transform.Position.Y > 0f);
    }

    [Theory]
    [InlineData(Ghost, Wall, false)]
    [InlineData(0, Wall, true)]
    public void CollisionMatrix_DecidesWhetherATriggerReports(int agentLayer, int volumeLayer, bool reports)
    {
        using var w = GhostWorld();
        var volume = PhysicsFixture.Box(w, "Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), volumeLayer, trigger: true);
        var onVolume = volume.SceneObject.AddComponent<TriggerRecorder>();
        var ball = PhysicsFixture.Ball(w, "Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.SceneObject.Layer = agentLayer;
        w.Steps(2);

        Assert.Equal(reports, onVolume.Calls.Count > 0);
    }

    /// <summary>
    /// Two steps give Enter and Stay; after the layer change the next step gives Exit, and the step
    /// after that adds nothing.
    /// </summary>
    [Fact]
    public void ChangingAnObjectsLayer_ChangesWhatItsTriggerReportsFromTheNextStep()
    {
        using var w = GhostWorld();
        var volume = PhysicsFixture.Box(w, "Volume", Vector3.Zero, new Vector3(2f, 2f, 2f), Wall, trigger: true);
        var onVolume = volume.SceneObject.AddComponent<TriggerRecorder>();
        var ball = PhysicsFixture.Ball(w, "Ball", Vector3.Zero);
        ball.UseGravity = false;
        w.Steps(2);
        ball.SceneObject.Layer = Ghost;
        w.Steps(2);

        Assert.Equal(new[] { "Enter:Ball", "Stay:Ball", "Exit:Ball" }, onVolume.Calls);
    }
}
