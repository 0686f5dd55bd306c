using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// Hostile content: a pile of static boxes at one spot (solids, then trigger volumes, each alone and
/// with a kinematic body among them). A frame should cost what the body touches, not the square of
/// the pile. Goal: a frame under 1 ms.
/// </summary>
internal static class StackBench
{
    private const int Rounds = 50;
    private const double FrameGoalMicroseconds = 1000;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        var boxes = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 2000;
        var met = true;
        foreach (var (label, triggers, body) in new[] { ("solids", false, false), ("trigger volumes", true, false), ("solids and a body", false, true), ("trigger volumes and a body", true, true) })
        {
            using var loop = new GameLoop();
            var scene = new Scene("Pile");
            for (var i = 0; i < boxes; i++)
            {
                var o = new SceneObject($"Box{i}");
                o.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                o.AddComponent<BoxCollider>().IsTrigger = triggers;
                scene.AddRoot(o);
            }

            if (body)
            {
                // A kinematic sphere that is itself a trigger among the solids, so it overlaps every box either way.
                var ball = new SceneObject("Ball");
                ball.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
                ball.AddComponent<Rigidbody>().IsKinematic = true;
                var sphere = ball.AddComponent<SphereCollider>();
                sphere.Radius = 0.25f;
                sphere.IsTrigger = !triggers;
                scene.AddRoot(ball);
            }

            loop.Scenes.Activate(scene);
            var world = loop.GetSystem<PhysicsWorld>();
            var load = System.Diagnostics.Stopwatch.StartNew();
            loop.Tick(0.02f);
            var first = load.Elapsed.TotalMilliseconds;
            var frame = BenchTiming.Measure(Rounds, () => loop.Tick(0.02f));
            var ok = frame.Microseconds < FrameGoalMicroseconds;
            met &= ok;
            Console.WriteLine(
                $"stack: {boxes} static {label} at one spot: a frame {frame.Microseconds:0.0} µs (first {first:0.0} ms), {world.Jitter.DynamicTree.HashSetInfo.Count} pairs kept by the broad phase, " +
                $"{world.TriggerPairsTested} colliders looked at by the trigger pass, {world.Overlaps.Count} overlaps; goal under {FrameGoalMicroseconds:0} µs: {(ok ? "met" : "missed")}");
        }

        return met ? 0 : 1;
    }
}
