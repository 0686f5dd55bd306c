using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// The Pro's whole vision cone (361 rays, the edge bisections and the mesh) as the game draws it, in a
/// house of about 150 boxes, built through the ray fan and, in the same run, from single ray casts.
/// The Pro stands at a round of poses through the rooms. Goals: the fan-built cone under 60 µs, at
/// least 2.5 times as fast as the single casts, no allocation.
/// </summary>
internal static class ConeBench
{
    private const int Rounds = 2000;
    private const double GoalMicroseconds = 60;
    private const double GoalSpeedUp = 2.5;
    private const int Pairs = 5;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        var scene = new Scene("House");
        var boxes = BenchHouse.Build(scene);
        var pro = new SceneObject("Pro");
        var cone = new SceneObject("ViewCone");
        cone.SetParent(pro);
        var display = cone.AddComponent<MeshRenderer>();
        display.shape = MeshShape.Custom;
        var view = pro.AddComponent<FieldOfView>();
        view.viewRadius = 5f;
        view.backViewRadius = 1.5f;
        view.viewAngle = 90f;
        view.obstacleMask = LayerMask.Everything;
        view.meshResolution = 1f;
        view.edgeResolveIterations = 4;
        view.edgeDstThreshold = 0.5f;
        view.viewMeshDisplay = display;
        scene.AddRoot(pro);
        loop.Scenes.Activate(scene);
        loop.Tick(0.02f);

        // The checks want a player; only the drawing is measured, called as the late update calls it.
        view.Enabled = false;
        for (var i = 0; i < 10; i++)
        {
            loop.Tick(0.02f);
        }

        // Poses a little above the floor tiles (the floor is no obstacle), in every room and facing every way.
        var poses = new (Vector3 At, float Yaw)[24];
        for (var i = 0; i < poses.Length; i++)
        {
            var room = i % 6;
            var x = -BenchHouse.HalfX + (room % 3 * 8f) + 1.5f + (i * 0.37f % 5f);
            var z = (room < 3 ? -BenchHouse.HalfZ : 0f) + 1.5f + (i * 0.61f % 6f);
            poses[i] = (new Vector3(x, 0.02f, z), i * 47f % 360f);
        }

        var next = 0;
        void Draw()
        {
            var (at, yaw) = poses[next];
            next = (next + 1) % poses.Length;
            pro.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathx.Deg2Rad));
            view.DrawFieldOfView();
        }

        // One round of the poses each way first: the two kinds of cast must build the same cones.
        var fanPoints = 0;
        var singlePoints = 0;
        var same = true;
        for (var i = 0; i < poses.Length; i++)
        {
            view.CastsThroughFan = true;
            Draw();
            var count = view.ViewMesh.VertexCount;
            fanPoints += count;
            next = i;
            view.CastsThroughFan = false;
            Draw();
            singlePoints += view.ViewMesh.VertexCount;
            same &= count == view.ViewMesh.VertexCount;
        }

        // The two are measured in turn, several times, and the medians compared: on a busy machine one
        // measurement of each, seconds apart, can meet very different loads.
        var fans = new List<(double Microseconds, double Bytes)>();
        var singleRuns = new List<(double Microseconds, double Bytes)>();
        for (var round = 0; round < Pairs; round++)
        {
            view.CastsThroughFan = true;
            fans.Add(BenchTiming.Measure(Rounds, Draw));
            view.CastsThroughFan = false;
            singleRuns.Add(BenchTiming.Measure(Rounds, Draw));
        }

        var fan = Median(fans);
        var singles = Median(singleRuns);
        var speedUp = singles.Microseconds / fan.Microseconds;
        var met = same && fan.Microseconds <= GoalMicroseconds && fan.Bytes == 0 && speedUp >= GoalSpeedUp;
        Console.WriteLine($"cone: house of {boxes} boxes, 361 rays per cone, {poses.Length} poses in turn, {fanPoints / (double)poses.Length:0.0} vertices per cone");
        Console.WriteLine($"cone: whole cone through the ray fan: {fan.Microseconds:0.0} µs, {fan.Bytes:0.##} bytes allocated per cone (median of {Pairs})");
        Console.WriteLine($"cone: whole cone from single ray casts: {singles.Microseconds:0.0} µs, {singles.Bytes:0.##} bytes allocated per cone (median of {Pairs})");
        Console.WriteLine($"cone: the fan is {speedUp:0.00} times as fast; both built cones of the same vertex counts at every pose: {(same ? "yes" : "no")} ({fanPoints} and {singlePoints} vertices in all)");
        Console.WriteLine($"cone: goal at most {GoalMicroseconds:0} µs, at least {GoalSpeedUp:0.0} times as fast, 0 bytes: {(met ? "met" : "missed")}");
        return met ? 0 : 1;
    }

    /// <summary>The median time of the runs, and the most bytes any of them allocated.</summary>
    private static (double Microseconds, double Bytes) Median(List<(double Microseconds, double Bytes)> runs) =>
        (runs.Select(r => r.Microseconds).Order().ElementAt(runs.Count / 2), runs.Max(r => r.Bytes));
}
