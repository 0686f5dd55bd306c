/*
 * Checks how a Rigidbody and its object's transform keep in step, and how bodies are moved, woken,
 * spun and attached to colliders. A test places bodies through PhysicsFixture, changes one through
 * the body or the transform, and runs the world on before it reads the result. When a change shows
 * matters: MovePosition waits for the next step, while a rotation set on the body shows at once.
 * Gravity is switched off where falling would blur the numbers.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;

namespace Tiptoe.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void MovePosition_TakesEffectInTheNextStep_NotBefore()
    {
        using var w = new TestWorld();
        var ball = PhysicsFixture.Ball(w, "Ball", Vector3.Zero);
        ball.UseGravity = false;
        w.Steps(1);
        ball.MovePosition(new Vector3(1f, 2f, 3f));

        // Exact equality: the request alone must not move the object, and with gravity off nothing
        // else does.
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        w.Steps(1);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), ball.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 3f), ball.Position) < 1e-4f);
    }

    [Fact]
    public void SettingTheTransformOfADynamicBody_TeleportsIt_KeepingItsVelocity()
    {
        using var w = new TestWorld();
        var ball = PhysicsFixture.Ball(w, "Ball", Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(1f, 0f, 0f);
        w.Steps(5);
        ball.Transform.Position = new Vector3(10f, 0f, 0f);
        w.Steps(1);

        // The jump replaces the distance covered in the five steps before. One step of 0.02 s at 1
        // m/s then adds 0.02 to the new position of 10.
        Assert.Equal(10.02f, ball.Transform.Position.X, 3);
        Assert.Equal(1f, ball.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBodyMovedByItsTransform_PushesADynamicBody()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 20f, 20f);
        var pusher = PhysicsFixture.Character(w, "Pro", new Vector3(-2f, 0f, 0f), kinematic: true);
        var player = PhysicsFixture.Character(w, "Player", Vector3.Zero);

        // Standing still the way player movement holds it: horizontal velocity zero every step.
        player.SceneObject.AddComponent<VelocityDriver>();
        // Ninety moves of 0.03 add up to 2.7, from −2 to 0.7.
        for (var i = 0; i < 90; i++)
        {
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            w.Frames(1);
        }

        // The pusher ends at x = 0.7; the player, 0.8 apart at the touch, stands in front of it.
        Assert.Equal(0.7f, pusher.Transform.Position.X, 3);
        // Touching exactly would put the player at 0.7 + 0.8 = 1.5. The range allows 0.05 of
        // overlap and 0.1 of being pushed ahead.
        Assert.InRange(player.Transform.Position.X, 1.45f, 1.6f);
    }

    [Fact]
    public void SleepingBody_WakesWhenItsVelocityIsSet()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 20f, 20f);
        // The ball starts at its radius above the floor, already at rest, so 200 steps are enough
        // for it to fall asleep.
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(0f, 0.25f, 0f));
        w.Steps(200);
        Assert.True(ball.IsSleeping);

        ball.Velocity = new Vector3(2f, 0f, 0f);
        // Half a second at 2 m/s is 1 m at most; half of that is asked for, since the ball loses
        // speed on the floor.
        w.Steps(25);

        Assert.False(ball.IsSleeping);
        Assert.True(ball.Transform.Position.X > 0.5f);
    }

    [Fact]
    public void FreeBall_RollsOnTheFloor_WithSpinMatchingItsSpeed()
    {
        using var w = new TestWorld();
        PhysicsFixture.Floor(w, Vector3.Zero, 40f, 40f);
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(0f, 0.25f, 0f));
        ball.Velocity = new Vector3(3f, 0f, 0f);
        w.Steps(100);

        // The ball starts out sliding without spin, and friction trades some of its speed for
        // rotation. After two seconds it must be slower than at the start but still rolling.
        var v = ball.Velocity.X;
        Assert.InRange(v, 1f, 3f);

        // Rolling without slipping about −z: ω = v / r.
        Assert.Equal(-v / 0.25f, ball.AngularVelocity.Z, 0);
    }

    [Fact]
    public void RotationSetOnTheBody_TurnsItsObjectAtOnce()
    {
        using var w = new TestWorld();
        var rb = PhysicsFixture.Character(w, "Player", Vector3.Zero);
        rb.UseGravity = false;
        var turn = Mathx.Euler(0f, 90f, 0f);
        rb.Rotation = turn;

        Assert.True(Quaternion.Dot(turn, rb.Transform.Rotation) > 0.9999f);
        // The steps make sure the simulation keeps the new rotation and doesn't write the old one
        // back.
        w.Steps(3);
        Assert.True(Quaternion.Dot(turn, rb.Rotation) > 0.9999f);
    }

    [Fact]
    public void ColliderAddedBeforeItsBody_MovesOntoTheBody()
    {
        using var w = new TestWorld();
        var o = new Tiptoe.Engine.Scenes.SceneObject("Crate");
        // The collider comes first on purpose: the body has to take over a collider that is
        // already on the object.
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        w.Scene.AddRoot(o);
        w.Steps(10);

        Assert.Same(rb, o.GetComponent<BoxCollider>().AttachedRigidbody);
        Assert.True(o.Transform.Position.Y < -0.01f);

        // Without its body the collider stays in the world by itself: it has no attached body, yet
        // a ray still hits it.
        rb.Enabled = false;
        Assert.Null(o.GetComponent<BoxCollider>().AttachedRigidbody);
        Assert.True(Engine.Physics.Physics.Raycast(o.Transform.Position + new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, -1, out _));
    }
}
