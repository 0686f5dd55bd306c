using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// The cost of the frame loop itself: a scene of 2,000 objects whose behaviours override the update
/// and the fixed update, run headless at 1/60 s per frame. Goal: no allocation and under 0.5 ms per frame.
/// </summary>
internal static class FrameBench
{
    private const int Objects = 2000;
    private const int ChildrenPerRoot = 9;
    private const int WarmUpFrames = 300;
    private const int MeasuredFrames = 3000;
    private const double GoalNanosecondsPerFrame = 500_000;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        var scene = new Scene("Bench");
        for (var made = 0; made < Objects;)
        {
            var root = new SceneObject($"Root{made}");
            root.AddComponent<Mover>();
            scene.AddRoot(root);
            made++;
            for (var c = 0; c < ChildrenPerRoot && made < Objects; c++, made++)
            {
                var child = new SceneObject($"Child{made}");
                child.SetParent(root);
                child.AddComponent<Mover>();
            }
        }

        loop.Scenes.Activate(scene);
        var (elapsed, bytes) = FrameMeasure.Run(loop, WarmUpFrames, MeasuredFrames, 1f / 60f);
        var nsPerFrame = elapsed.TotalNanoseconds / MeasuredFrames;
        var bytesPerFrame = (double)bytes / MeasuredFrames;
        var updates = Mover.Updates;
        var met = bytes == 0 && nsPerFrame < GoalNanosecondsPerFrame;

        Console.WriteLine($"frame: {Objects} objects, {loop.UpdateCount} scheduled updates, {MeasuredFrames} frames after {WarmUpFrames} warm-up");
        Console.WriteLine($"frame: {nsPerFrame:0} ns per frame ({nsPerFrame / Objects:0.0} ns per behaviour), {bytesPerFrame:0.##} bytes allocated per frame");
        Console.WriteLine($"frame: goal 0 bytes and under {GoalNanosecondsPerFrame / 1e6:0.0} ms per frame: {(met ? "met" : "missed")} ({updates} updates, {Mover.FixedUpdates} fixed updates in all)");
        return met ? 0 : 1;
    }

    /// <summary>A behaviour with a little work in both hooks, so the calls cannot be skipped.</summary>
    private sealed class Mover : Behaviour
    {
        public static long Updates;
        public static long FixedUpdates;
        private float _phase;

        protected override void OnUpdate()
        {
            Updates++;
            _phase += Time.DeltaTime;
        }

        protected override void OnFixedUpdate()
        {
            FixedUpdates++;
            Transform.LocalPosition += new Vector3(MathF.Sin(_phase) * Time.DeltaTime, 0f, 0f);
        }
    }
}
