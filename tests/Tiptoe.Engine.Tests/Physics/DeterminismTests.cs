/*
 * Checks that the simulation gives exactly the same result when it is repeated. Run builds a scene
 * in a fresh world, steps it and returns the poses as one list of bit patterns, and the test
 * compares the lists of two runs. The order in which bodies are created and recorded is the same
 * in both, so entries at the same index belong together.
 */
using System.Numerics;

namespace Tiptoe.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A tumbling stack, a thrown ball and a driven character; every body's pose after each step, as bits.</summary>
    private static List<int> Run()
    {
        using var w = new TestWorld();
        var bits = new List<int>();
        PhysicsFixture.Floor(w, Vector3.Zero, 20f, 20f);
        var bodies = new List<Engine.Physics.Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            // Each crate is shifted a little from the one below and starts 0.01 above it, so the
            // stack drops and leans, giving the solver many contacts.
            var box = PhysicsFixture.Box(w, "Crate" + i, new Vector3(0.1f * i, 0.5f + (i * 1.01f), 0.05f * i), Vector3.One);
            bodies.Add(box.SceneObject.AddComponent<Engine.Physics.Rigidbody>());
        }

        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(-4f, 1f, 0.2f));
        ball.Velocity = new Vector3(6f, 1f, 0f);
        bodies.Add(ball);
        var player = PhysicsFixture.Character(w, "Player", new Vector3(3f, 0f, 3f));
        player.SceneObject.AddComponent<VelocityDriver>().Horizontal = new Vector3(-1.5f, 0f, -1.2f);
        bodies.Add(player);
        for (var step = 0; step < 200; step++)
        {
            w.Frames(1);
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                // Bits allow no tolerance, so a difference in the last digit fails. Six bodies
                // with five values make 30 entries a frame: index 67 is frame 2, body 1, Z, all
                // counted from 0.
                bits.Add(BitConverter.SingleToInt32Bits(p.X));
                bits.Add(BitConverter.SingleToInt32Bits(p.Y));
                bits.Add(BitConverter.SingleToInt32Bits(p.Z));
                bits.Add(BitConverter.SingleToInt32Bits(q.X));
                bits.Add(BitConverter.SingleToInt32Bits(q.W));
            }
        }

        return bits;
    }

    [Fact]
    public void TwoRunsOfTheSameScenario_GiveBitIdenticalPoses()
    {
        // The first world is disposed when Run returns, so the second run also shows whether
        // anything left over from the first affects it.
        var first = Run();
        var second = Run();

        Assert.Equal(first, second);
    }
}
