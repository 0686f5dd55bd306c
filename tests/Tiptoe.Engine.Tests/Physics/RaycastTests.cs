/*
 * Checks what rays hit and at what distance: layer masks, triggers, range limits, disabled,
 * rotated and moved colliders, and the surfaces of capsules and spheres. Most tests place a few
 * colliders by hand, so the expected distance can be worked out from centre and half size. The
 * last test instead fills a room with seeded random boxes and uses single raycasts as the
 * reference for RayFan, which gathers its candidates once in Begin and then answers many Cast
 * calls.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Physics;

public class RaycastTests
{
    private const int Glass = 11;

    /// <summary>Along +x from the origin: a trigger at 1, a box on the Glass layer at 2, a wall at 4, a crate at 6.</summary>
    private static void Row(TestWorld w)
    {
        // The volume is nearest to the origin, so any ray that fails to skip triggers would report
        // it first.
        PhysicsFixture.Box(w, "Volume", new Vector3(1f, 0f, 0f), new Vector3(0.5f, 2f, 2f), trigger: true);
        PhysicsFixture.Box(w, "Window", new Vector3(2f, 0f, 0f), new Vector3(0.2f, 2f, 2f), Glass);
        PhysicsFixture.Box(w, "Wall", new Vector3(4.5f, 0f, 0f), new Vector3(1f, 2f, 2f));
        PhysicsFixture.Box(w, "Crate", new Vector3(6.5f, 0f, 0f), new Vector3(1f, 1f, 1f));
    }

    /// <summary>
    /// The window's near face is at 2 - 0.1 = 1.9 and the wall's at 4.5 - 0.5 = 4. A range of
    /// exactly 4 misses the wall while 4.01 hits it, so the limit is exclusive. A mask of -1 has
    /// every layer's bit set, and 0 has none.
    /// </summary>
    [Theory]
    [InlineData(-1, 10f, "Window", 1.9f)]
    [InlineData(~(1 << Glass), 10f, "Wall", 4f)]
    [InlineData(1 << Glass, 10f, "Window", 1.9f)]
    [InlineData(1 << 0, 10f, "Wall", 4f)]
    [InlineData(1 << 0, 4f, null, 0f)]
    [InlineData(1 << 0, 4.01f, "Wall", 4f)]
    [InlineData(0, 10f, null, 0f)]
    public void Ray_StopsAtTheFirstColliderOfItsMask_IgnoringTriggers(int mask, float maxDistance, string? expected, float distance)
    {
        using var w = new TestWorld();
        Row(w);

        // The direction has length 3 on purpose: distances must still come back in world units,
        // not in multiples of the vector passed in.
        var hit = Engine.Physics.Physics.Raycast(Vector3.Zero, new Vector3(3f, 0f, 0f), maxDistance, mask, out var info);

        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, info.Collider!.Name);
            Assert.Equal(distance, info.Distance, 3);
            Assert.Equal(new Vector3(distance, 0f, 0f), info.Point);
            Assert.Equal(-1f, info.Normal.X, 3);
        }
    }

    [Fact]
    public void Ray_StartingInsideABox_HitsItAtDistanceZero()
    {
        using var w = new TestWorld();
        Row(w);

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(4.5f, 0f, 0f), Vector3.UnitX, 10f, -1, out var hit));
        Assert.Equal("Wall", hit.Collider!.Name);
        Assert.Equal(0f, hit.Distance);
    }

    /// <summary>
    /// No step runs between the switches and the rays, so Enabled has to take effect at once.
    /// </summary>
    [Fact]
    public void DisabledCollider_IsNotHit_UntilEnabledAgain()
    {
        using var w = new TestWorld();
        Row(w);
        var window = w.Scene.FindRoot("Window")!.GetComponent<BoxCollider>();
        window.Enabled = false;
        Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, -1, out var off);
        window.Enabled = true;
        Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, -1, out var on);

        Assert.Equal("Wall", off.Collider!.Name);
        Assert.Equal("Window", on.Collider!.Name);
    }

    [Fact]
    public void RotatedAndScaledBox_IsHitWhereItReallyIs()
    {
        using var w = new TestWorld();

        // A 1 × 1 × 1 box scaled to 4 long in x, then turned 90° about y: it runs along z, 1 thick in x.
        var o = new SceneObject("Beam");
        o.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        o.Transform.LocalScale = new Vector3(4f, 1f, 1f);
        o.Transform.LocalRotation = Mathx.Euler(0f, 90f, 0f);
        o.AddComponent<BoxCollider>();
        w.Scene.AddRoot(o);

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, -1, out var along));
        // The beam is centred at x = 3 and 1 thick there, so its near face is at 2.5. Had the
        // rotation been ignored, the face would be at 3 - 2 = 1.
        Assert.Equal(2.5f, along.Distance, 3);
        // The beam reaches from z = -2 to 2, so a ray at 1.9 still meets it and one at 2.1 passes
        // by.
        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(0f, 0f, 1.9f), Vector3.UnitX, 10f, -1, out _));
        Assert.False(Engine.Physics.Physics.Raycast(new Vector3(0f, 0f, 2.1f), Vector3.UnitX, 10f, -1, out _));
    }

    [Fact]
    public void MovingAStaticCollidersTransform_MovesWhatRaysHitByTheNextStep()
    {
        using var w = new TestWorld();
        var box = PhysicsFixture.Box(w, "Box", new Vector3(3f, 0f, 0f), Vector3.One);
        box.Transform.Position = new Vector3(5f, 0f, 0f);
        // The step lets the physics world take up the new transform; the near face is then at 5 -
        // 0.5 = 4.5.
        w.Steps(1);

        Assert.True(Engine.Physics.Physics.Raycast(Vector3.Zero, Vector3.UnitX, 10f, -1, out var hit));
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The capsule stands at x = 3 with radius 0.4, so its side is met at 2.6. At y = 1.6 the ray
    /// is 0.2 above the upper cap's centre at 1.4, which gives 3 - √(0.4² - 0.2²) ≈ 2.6536. From
    /// above, 5 - 1.8 = 3.2; from below, the feet are 3 away; the ball is met at 6 - 0.25 = 5.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.9f, 0f, 1f, 0f, 0f, 2.6f)]
    [InlineData(0f, 1.6f, 0f, 1f, 0f, 0f, 2.6535898f)]
    [InlineData(3f, 5f, 0f, 0f, -1f, 0f, 3.2f)]
    [InlineData(3f, -3f, 0f, 0f, 1f, 0f, 3f)]
    [InlineData(0f, 1f, 3f, 0f, 0f, -1f, 5.75f)]
    public void Rays_MeetCapsulesAndSpheresOnTheirSurface(float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        using var w = new TestWorld();
        var character = PhysicsFixture.Character(w, "Player", new Vector3(3f, 0f, 0f));
        character.UseGravity = false;
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(0f, 1f, -3f));
        ball.UseGravity = false;
        w.Steps(1);

        Assert.True(Engine.Physics.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 10f, -1, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
        Assert.True(Vector3.Dot(hit.Normal, -new Vector3(dx, dy, dz)) > 0f);
        Assert.Equal(1f, hit.Normal.Length(), 3);
    }

    [Fact]
    public void RayFan_FindsWhatSingleRaysFind_InAFurnishedRoom()
    {
        using var w = new TestWorld();
        // A fixed seed gives the same room on each run, so a failure can be repeated.
        var rng = new RandomSource(7);
        PhysicsFixture.Floor(w, Vector3.Zero, 12f, 12f);
        for (var i = 0; i < 40; i++)
        {
            var p = new Vector3(rng.Range(-6f, 6f), rng.Range(0f, 2f), rng.Range(-6f, 6f));
            var s = new Vector3(rng.Range(0.2f, 2f), rng.Range(0.2f, 2f), rng.Range(0.2f, 2f));
            var box = PhysicsFixture.Box(w, "Box" + i, p, s, layer: i % 5 == 0 ? Glass : 0, trigger: i % 7 == 0);
            box.Transform.LocalRotation = Mathx.Euler(0f, rng.Range(0f, 90f), 0f);
        }

        PhysicsFixture.Character(w, "Player", new Vector3(2f, 0.01f, 1f)).UseGravity = false;
        var ball = PhysicsFixture.Ball(w, "Ball", new Vector3(-1.5f, 1.2f, 0.5f), 0.3f);
        ball.UseGravity = false;
        w.Steps(1);
        var origin = new Vector3(0.3f, 1.2f, -0.2f);
        var mask = ~(1 << Glass);
        var fan = new RayFan();
        // Origin, reach and mask are fixed here for the whole fan; each Cast then gives a yaw and
        // a range within the 8 units.
        fan.Begin(origin, 8f, mask);
        var hits = 0;
        for (var i = 0; i <= 360; i++)
        {
            // Yaws run from -179.63 to 180.37, so the last ray goes past 180 and points the same
            // way as the first.
            var yaw = (i - 180f) + 0.37f;
            var range = i % 3 == 0 ? 8f : 3f;
            // Yaw 0 looks along +z and 90 along +x, which is the convention the fan must share.
            var dir = new Vector3(MathF.Sin(yaw * Mathx.Deg2Rad), 0f, MathF.Cos(yaw * Mathx.Deg2Rad));
            var single = Engine.Physics.Physics.Raycast(origin, dir, range, mask, out var a);
            var fanned = fan.Cast(yaw, range, out var b);

            Assert.Equal(single, fanned);
            if (single)
            {
                hits++;
                Assert.Same(a.Collider, b.Collider);
                Assert.Equal(a.Distance, b.Distance, 3);
            }
        }

        // The lower bound keeps the comparison from passing on rays that mostly miss; 361 is the
        // number of rays cast.
        Assert.InRange(hits, 60, 361);
        // The room holds 43 colliders, so this fails if Begin keeps all of them.
        Assert.True(fan.CandidateCount < 40);
    }
}
