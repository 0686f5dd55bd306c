/*
 * Checks a character body on floors, against a wall, over an edge and across tile seams.
 * VelocityDriver keeps a horizontal velocity on the body while the vertical part is left to the
 * physics. A test sets up the scene, runs fixed steps of 0.02 s, and reads the position afterwards
 * or after each step where a short bounce or hop would otherwise go unseen.
 */
using System.Numerics;
using Tiptoe.Engine.Physics;

namespace Tiptoe.Engine.Tests.Physics;

public class CharacterTests
{
    [Fact]
    public void Character_StandsOnFloor_WithoutSinkingOrTilting()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 10f, 10f);
        // Starts half a metre up, so the character has to land and settle within the three
        // seconds.
        var rb = PhysicsFixture.Character(w, "Player", new Vector3(0f, 0.5f, 0f));
        w.Steps(150);

        Assert.InRange(rb.Transform.Position.Y, -0.03f, 0.01f);
        Assert.InRange(MathF.Abs(rb.Velocity.Y), 0f, 0.05f);
        Assert.True(Quaternion.Dot(rb.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void Character_DrivenIntoWall_SlidesAlongItAtFullTangentialSpeed_WithoutBouncing()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 20f, 20f);

        // A wall whose face is at z = 1.
        PhysicsFixture.Box(w, "Wall", new Vector3(0f, 1f, 1.5f), new Vector3(20f, 2f, 1f));
        var rb = PhysicsFixture.Character(w, "Player", new Vector3(-4f, 0f, 0f));
        var driver = rb.SceneObject.AddComponent<VelocityDriver>();
        driver.Horizontal = new Vector3(2f, 0f, 2f);
        // The character needs only 0.6 m in z to reach the wall, about 15 steps at 2 m/s. After 50
        // steps it is pressed against it, and the measuring starts from there.
        w.Steps(50);
        var x0 = rb.Transform.Position.X;
        var zs = new List<float>();
        for (var i = 0; i < 50; i++)
        {
            w.Steps(1);
            zs.Add(rb.Transform.Position.Z);
        }

        // Pressed against the wall (face minus radius) all the time, not bouncing off it.
        Assert.All(zs, z => Assert.InRange(z, 0.6f - 0.03f, 0.6f + 0.02f));

        // One second along the wall covers the full tangential speed.
        Assert.InRange(rb.Transform.Position.X - x0, 1.9f, 2.05f);
        Assert.InRange(MathF.Abs(rb.Transform.Position.Y), 0f, 0.03f);
    }

    [Fact]
    public void Character_WalkingOffAnEdge_Falls_AndKeepsItsVerticalVelocity()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 4f, 4f);
        var rb = PhysicsFixture.Character(w, "Player", Vector3.Zero);
        var driver = rb.SceneObject.AddComponent<VelocityDriver>();
        driver.Horizontal = new Vector3(3f, 0f, 0f);
        // Two seconds at 3 m/s cover 6 m, which takes the character well past the floor and leaves
        // time to fall.
        w.Steps(100);

        Assert.True(rb.Transform.Position.X > 4f);
        Assert.True(rb.Transform.Position.Y < -2f, $"y = {rb.Transform.Position.Y}");

        // Setting the horizontal velocity each step did not stop the fall from gathering speed.
        var last = driver.VerticalSpeeds.TakeLast(10).ToArray();
        // Falling speeds are negative, so the last must be more than 1 below the first. If the
        // driver overwrote the vertical part, the ten values would not drop like this.
        Assert.True(last[^1] < last[0] - 1f);
    }

    [Fact]
    public void Character_CrossingTheSeamsOfFloorTiles_DoesNotHop()
    {
        using var w = new TestWorld();
        // The tiles are 1 apart and 1 wide, centred from −3.5 to 3.5, so they meet edge to edge at
        // whole values of x.
        for (var i = 0; i < 8; i++)
        {
            PhysicsFixture.Floor(w, new Vector3(i - 3.5f, 0f, 0f), 1f, 4f, "Tile" + i);
        }

        var rb = PhysicsFixture.Character(w, "Player", new Vector3(-3.5f, 0f, 0f));
        // Settling comes before driving, so that the landing isn't mistaken for a hop.
        w.Steps(20);
        var driver = rb.SceneObject.AddComponent<VelocityDriver>();
        driver.Horizontal = new Vector3(3f, 0f, 0f);
        var highest = float.MinValue;
        for (var i = 0; i < 100; i++)
        {
            w.Steps(1);
            // Kept for each step, because a hop at a seam would be over by the end of the walk.
            highest = MathF.Max(highest, rb.Transform.Position.Y);
        }

        Assert.True(rb.Transform.Position.X > 2f);
        Assert.InRange(highest, -0.05f, 0.01f);
    }
}
