/*
 * Covers two props that move by themselves. The soccer ball goes home once it is slow and far
 * enough away, and is tested in physics steps with gravity off. The bow string copies the
 * positions of its points into a line renderer, and is tested in frames.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Pranks;

public class PropsTests
{
    /// <summary>A ball at home (0, 1, 0), floating (no gravity, no drag) so that only the test moves it.</summary>
    private static (SoccerBall Ball, Rigidbody Body) Ball(TestWorld w)
    {
        var obj = w.Build("""
            {
              "name": "Ball", "position": [0, 1, 0],
              "components": [ { "type": "Rigidbody", "useGravity": false }, { "type": "SphereCollider", "radius": 0.2 }, { "type": "SoccerBall" } ]
            }
            """);
        w.Steps(1);
        return (obj.GetComponent<SoccerBall>(), obj.GetComponent<Rigidbody>());
    }

    /// <summary>
    /// The point here must match the position in Ball's content, which is the ball's home.
    /// </summary>
    private static float Distance(Rigidbody body) => Vector3.Distance(body.Position, new Vector3(0, 1, 0));

    [Fact]
    public void ABallResting2FromHome_Stays_AndOneResting3FromHome_ComesBackAt5UnitsASecond()
    {
        using var w = new TestWorld();
        var (ball, body) = Ball(w);
        body.Position = new Vector3(2, 1, 0);
        // Twenty steps at rest give the ball ample time to start; 2 units away is still near
        // enough to stay.
        w.Steps(20);
        Assert.False(ball.IsMovingToInitial);
        Assert.Equal(2f, Distance(body), 0.01f);

        body.Position = new Vector3(3, 1, 0);
        w.Steps(2);
        Assert.True(ball.IsMovingToInitial);
        var start = Distance(body);
        w.Steps(10);
        // Ten steps of 0.02 seconds at 5 units a second bring the ball 1 unit nearer.
        Assert.Equal(start - (10 * 5f * 0.02f), Distance(body), 0.05f);

        w.Steps(40);
        Assert.False(ball.IsMovingToInitial);
        // The ball counts as home within a squared distance of 0.2, about 0.447 units, so it stops
        // short of the exact point, with both velocities cleared.
        Assert.True(Distance(body) <= MathF.Sqrt(0.2f) + 0.001f);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
    }

    [Fact]
    public void ABallRollingFaster_ThanOneUnitASecond_DoesNotStartBack()
    {
        using var w = new TestWorld();
        var (ball, body) = Ball(w);
        body.Position = new Vector3(3, 1, 0);
        // The ball is far enough away to return, so only its speed of 2 holds it back; at 0.5 a
        // single step is enough to start it.
        body.Velocity = new Vector3(0, 0, 2);

        w.Steps(5);
        Assert.False(ball.IsMovingToInitial);

        body.Velocity = new Vector3(0, 0, 0.5f);
        w.Steps(1);
        Assert.True(ball.IsMovingToInitial);
    }

    [Fact]
    public void ABallHiddenOnItsWayHome_ComesBackWhenShownAgain()
    {
        using var w = new TestWorld();
        var (ball, body) = Ball(w);
        body.Position = new Vector3(4, 1, 0);
        w.Steps(5);
        Assert.True(ball.IsMovingToInitial);

        ball.SceneObject.SetActive(false);
        w.Steps(2);
        ball.SceneObject.SetActive(true);
        w.Steps(2);

        Assert.True(ball.IsMovingToInitial);
        // Sixty steps cover up to 6 units at the return speed, more than the 4 it was moved away.
        w.Steps(60);
        Assert.True(Distance(body) <= MathF.Sqrt(0.2f) + 0.001f);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void ABowString_IsDrawnThroughEachOfItsPoints_AndFollowsThemInTheSameFrame(int count)
    {
        using var w = new TestWorld();
        var points = string.Join(", ", Enumerable.Range(0, count).Select(i => $$"""{ "name": "P{{i}}", "position": [{{i}}, 1, 0] }"""));
        var paths = string.Join(", ", Enumerable.Range(0, count).Select(i => $"\"/Bow/P{i}\""));
        var bow = w.Build($$"""
            { "name": "Bow", "components": [ { "type": "LineRenderer" }, { "type": "BowString", "_points": [ {{paths}} ] } ], "children": [ {{points}} ] }
            """);
        w.Frames(1);
        var line = bow.GetComponent<LineRenderer>();
        Assert.Equal(Enumerable.Range(0, count).Select(i => new Vector3(i, 1, 0)), line.Positions.ToArray());

        // P1 exists for each tested count, as the smallest is 2. A single frame has to carry its
        // move into the line.
        bow.Find("P1")!.Transform.Position = new Vector3(1, 3, -1);
        w.Frames(1);

        Assert.Equal(count, line.positionCount);
        Assert.Equal(new Vector3(1, 3, -1), line.GetPosition(1));
    }
}
