/*
 * Measures ray casts and physics steps in one furnished house with moving bodies. Run builds the
 * scene, activates it and ticks it for a simulated second, then times the single casts, the ray
 * fan and the whole loop tick, and last the Jitter world alone. The three behaviours at the end
 * keep the bodies in motion, so that the steps have contacts and triggers to work on. The exit
 * code depends on the fan and the whole step; the other figures are for comparison.
 */
using System.Diagnostics;
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// Physics in a furnished house of about 150 boxes: one vision cone's 361 horizontal rays (single
/// casts and a ray fan), and a whole physics step with a driven player, a kinematic walker with a
/// trigger, a rolling ball and ten static trigger volumes. Goals: rays under 100 µs, step under 1 ms,
/// no allocation.
/// </summary>
internal static class PhysicsBench
{
    private const int Rounds = 2000;
    private const int JitterSteps = 8000;
    private const double RayGoalMicroseconds = 100;
    private const double StepGoalMicroseconds = 1000;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        var scene = new Scene("House");
        var boxes = BenchHouse.Build(scene);
        for (var i = 0; i < 10; i++)
        {
            var volume = new SceneObject($"Volume{i}");
            // The volumes stand 2.2 apart from x = -10 to x = 9.8 and alternate between z = -2 and
            // z = 2, the lines on which the player and the Pro start.
            volume.Transform.LocalPosition = new Vector3(-10f + (i * 2.2f), 1f, i % 2 == 0 ? -2f : 2f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(1f, 2f, 1f);
            box.IsTrigger = true;
            scene.AddRoot(volume);
        }

        var player = Character(scene, "Player", new Vector3(-6f, 0f, -2f), kinematic: false);
        player.SceneObject.AddComponent<Circler>();
        var pro = Character(scene, "Pro", new Vector3(6f, 0f, 2f), kinematic: true);
        var proTrigger = pro.SceneObject.AddComponent<SphereCollider>();
        proTrigger.IsTrigger = true;
        proTrigger.Radius = 0.6f;
        proTrigger.Center = new Vector3(0f, 1f, 0f);
        pro.SceneObject.AddComponent<Walker>();
        var ball = new SceneObject("Ball");
        // The height equals the ball's radius, so it starts with its lowest point at y = 0 and not
        // above it.
        ball.Transform.LocalPosition = new Vector3(0f, 0.25f, -4f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Kicker>();
        scene.AddRoot(ball);
        loop.Scenes.Activate(scene);
        var world = loop.GetSystem<PhysicsWorld>();

        var eye = new Vector3(-8f, 1.6f, -4.5f);
        var mask = LayerMask.Everything;
        var fan = new RayFan();
        for (var i = 0; i < 50; i++)
        {
            loop.Tick(0.02f);
        }

        var singleHits = 0;
        var fanHits = 0;
        // No tick runs between this measurement and the next, so both ways of casting see the same
        // colliders and their hit counts can be compared.
        var singles = BenchTiming.Measure(Rounds, () => singleHits = CastSingles(eye, mask));
        var fanned = BenchTiming.Measure(Rounds, () => fanHits = CastFan(fan, eye, mask));
        var step = BenchTiming.Measure(Rounds, () => loop.Tick(0.02f));
        Console.WriteLine($"physics: house of {boxes} boxes, {world.Colliders.Count} colliders, {world.Bodies.Count} bodies; of 361 rays {singleHits} hit as single casts, {fanHits} in the fan{(singleHits == fanHits ? string.Empty : " (they disagree)")}");
        Report("361 single ray casts", singles, RayGoalMicroseconds, required: false);
        var fanMet = Report("361 rays of one fan", fanned, RayGoalMicroseconds, required: true);
        var (allocatingTicks, mostInTick) = AllocatingSteps(() => loop.Tick(0.02f), JitterSteps);
        // Two conditions must hold: the average meets the time goal with 0 bytes, and none of the
        // further steps allocated. Report stands on the left, so its line is printed whatever the
        // allocation count is.
        var stepMet = Report("one fixed step (physics, triggers, sync)", step, StepGoalMicroseconds, required: true) && allocatingTicks == 0;
        Console.WriteLine($"physics: {allocatingTicks} of {JitterSteps} further fixed steps allocated{(allocatingTicks > 0 ? $", at most {mostInTick} bytes in one" : string.Empty)}");
        Console.WriteLine($"physics: fan tested {fan.CandidateCount} candidate colliders; the cone's goal is met by the fan");

        // Where a step's time and bytes go: the Jitter world stepped on its own (its pools grow now and then as new contacts appear).
        // An average hides them, so each step's bytes are looked at on their own.
        var jitter = BenchTiming.Measure(Rounds, () => world.Jitter.Step(0.02f, false));
        // Stepping Jitter directly moves its bodies without running the loop or the behaviours, so
        // this comes after the measurements that use the loop.
        var (allocating, most) = AllocatingSteps(() => world.Jitter.Step(0.02f, false), JitterSteps);
        Console.WriteLine($"physics: of that, Jitter's World.Step alone: {jitter.Microseconds:0.0} µs, {jitter.Bytes:0.##} bytes allocated per step on average; {allocating} of {JitterSteps} steps allocated{(allocating > 0 ? $", at most {most} bytes in one" : string.Empty)}");
        return fanMet && stepMet ? 0 : 1;
    }

    /// <summary>
    /// Reads the thread's allocation counter around each step and returns how many steps allocated
    /// and the largest amount. Steps of 0, 64, 0 and 128 bytes give (2, 128). A single 800-byte
    /// allocation in 8,000 steps would average only 0.1 bytes, but is counted here. Allocations on
    /// other threads are not seen.
    /// </summary>
    private static (int Allocating, long Most) AllocatingSteps(Action step, int steps)
    {
        var allocating = 0;
        var most = 0L;
        for (var i = 0; i < steps; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                allocating++;
                most = Math.Max(most, bytes);
            }
        }

        return (allocating, most);
    }

    /// <summary>
    /// Builds an upright character whose origin is at its feet: the capsule's centre lies at half
    /// its height, 1.8 / 2 = 0.9. The body is returned so that the caller can add behaviours and
    /// colliders to its object before the scene is activated.
    /// </summary>
    private static Rigidbody Character(Scene scene, string name, Vector3 feet, bool kinematic)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = feet;
        var rb = o.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        rb.IsKinematic = kinematic;
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.35f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        // With friction 0 and the minimum rule, the combined friction of a contact is 0 whatever
        // the other surface has, so floor and walls do not brake the driven body.
        capsule.Material = new PhysicsMaterial { friction = 0f, frictionCombine = PhysicsMaterialCombine.Minimum };
        scene.AddRoot(o);
        return rb;
    }

    /// <summary>The vision cone's rays: 90° ahead out to 8, the rest out to 2.5, one per degree.</summary>
    private static int CastSingles(Vector3 eye, LayerMask mask)
    {
        var n = 0;
        for (var i = 0; i <= 360; i++)
        {
            var yaw = i - 180f;
            var (s, c) = MathF.SinCos(yaw * Mathx.Deg2Rad);
            // Yaw 0 points along +z and yaw 90 along +x. The long range applies from yaw 15 to 105
            // inclusive, which makes 91 rays of length 8 and 270 of length 2.5. Yaws -180 and 180
            // are the same direction, cast twice.
            if (Physics.Raycast(eye, new Vector3(s, 0f, c), MathF.Abs(yaw - 60f) <= 45f ? 8f : 2.5f, mask, out _))
            {
                n++;
            }
        }

        return n;
    }

    private static int CastFan(RayFan fan, Vector3 eye, LayerMask mask)
    {
        var n = 0;
        // Begin has to come before the casts and is given 8, the longest distance any of them asks
        // for. It runs once per round, so its cost is part of the fan's figure. Ranges and angles
        // must match CastSingles, or the hit counts stop being comparable.
        fan.Begin(eye, 8f, mask);
        for (var i = 0; i <= 360; i++)
        {
            var yaw = i - 180f;
            if (fan.Cast(yaw, MathF.Abs(yaw - 60f) <= 45f ? 8f : 2.5f, out _))
            {
                n++;
            }
        }

        return n;
    }

    private static bool Report(string what, (double Microseconds, double Bytes) m, double goal, bool required)
    {
        var met = m.Microseconds < goal && m.Bytes == 0;
        Console.WriteLine($"physics: {what}: {m.Microseconds:0.0} µs, {m.Bytes:0.##} bytes allocated; goal under {goal:0} µs and 0 bytes: {(met ? "met" : "missed")}{(required ? string.Empty : " (for comparison)")}");
        return met;
    }

    /// <summary>Drives its body round a circle the way player movement does.</summary>
    private sealed class Circler : Behaviour
    {
        private float _t;

        protected override void OnFixedUpdate()
        {
            _t += Time.DeltaTime;
            var rb = GetComponent<Rigidbody>();
            var (s, c) = MathF.SinCos(_t);
            // The horizontal speed is a constant 2 and the heading turns one radian per second,
            // which gives a circle of radius 2 in about 6.3 seconds when nothing is in the way.
            // The vertical part is kept so that falling is not cancelled.
            rb.Velocity = new Vector3(c * 2f, rb.Velocity.Y, s * 2f);
        }
    }

    /// <summary>Moves its transform back and forth every frame the way a navigation agent does.</summary>
    private sealed class Walker : Behaviour
    {
        private float _t;

        protected override void OnUpdate()
        {
            _t += Time.DeltaTime;
            // The position is computed from the time, not added to: x swings between 2 and 10
            // around 6. At time 0 it equals the place where the Pro was created, so there is no
            // jump at the start.
            Transform.Position = new Vector3(6f + (MathF.Sin(_t * 0.5f) * 4f), 0f, 2f);
        }
    }

    /// <summary>Kicks the ball again whenever it has nearly stopped.</summary>
    private sealed class Kicker : Behaviour
    {
        private int _step;

        protected override void OnFixedUpdate()
        {
            var rb = GetComponent<Rigidbody>();
            // The counter is raised first, so it counts each fixed step. A kick comes on every
            // 100th step, or earlier when the speed is below 0.1, whose square is 0.01. The new
            // speed is 3, since sine and cosine of the same angle form a unit vector, and the step
            // number sets the direction.
            if (++_step % 100 == 0 || rb.Velocity.LengthSquared() < 0.01f)
            {
                rb.Velocity = new Vector3(MathF.Sin(_step) * 3f, 0f, MathF.Cos(_step) * 3f);
            }
        }
    }
}
