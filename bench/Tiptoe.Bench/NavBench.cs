/*
 * Times path queries in the house that BenchHouse builds, after timing the scene activation in
 * which the navigation mesh is baked. Queries go through the static NavMesh, so the scene must be
 * active first. One NavPath is reused for each query, which keeps result objects out of the byte
 * count but means that its contents are those of the latest query. The bake time is only printed;
 * Report judges the two query kinds, and they decide the exit code.
 */
using System.Diagnostics;
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Bench;

/// <summary>
/// Navigation in the furnished house: the bake at scene activation, a path query from one corner
/// room to the opposite one, and queries between random points. Goal: a query under 200 µs, no allocation.
/// </summary>
internal static class NavBench
{
    private const int Rounds = 5000;
    private const double GoalMicroseconds = 200;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        var scene = new Scene("House");
        var boxes = BenchHouse.Build(scene);
        var nav = new SceneObject("Navigation");
        nav.AddComponent<NavMeshSurface>();
        scene.AddRoot(nav);
        var bakeStart = Stopwatch.GetTimestamp();
        loop.Scenes.Activate(scene);
        var bake = Stopwatch.GetElapsedTime(bakeStart);
        var system = loop.GetSystem<NavigationSystem>();

        var path = new NavPath();
        var from = new Vector3(-11f, 0f, -8f);
        var to = new Vector3(11f, 0f, 8f);
        NavMesh.CalculatePath(from, to, path);
        var across = BenchTiming.Measure(Rounds, () => NavMesh.CalculatePath(from, to, path));
        // These three are copied now because the random queries below write into the same path.
        var status = path.Status;
        var corners = path.Corners.Count;
        var length = path.Length;

        var rng = new RandomSource(5);
        // The pairs are drawn before timing starts, so the random source's cost stays out of the
        // figure.
        var pairs = new (Vector3 From, Vector3 To)[256];
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (new Vector3(rng.Range(-11f, 11f), 0f, rng.Range(-8f, 8f)), new Vector3(rng.Range(-11f, 11f), 0f, rng.Range(-8f, 8f)));
        }

        var k = 0;
        var random = BenchTiming.Measure(Rounds, () =>
        {
            // 256 is a power of two, so the mask wraps the index: k = 255 takes the last pair and
            // k = 256 the first again. Changing the array's length means changing the mask.
            var (a, b) = pairs[k++ & 255];
            NavMesh.CalculatePath(a, b, path);
        });

        Console.WriteLine($"nav: house of {boxes} boxes baked in {bake.TotalMilliseconds:0} ms into {system.MeshRectCount} rectangles");
        Console.WriteLine($"nav: corner room to corner room: {status}, {corners} corners, {length:0.0} units long");
        // The single & evaluates both sides, so the second line is printed even when the first
        // query misses; && would drop it.
        var met = Report("query across the house", across) & Report("query between random points", random);
        return met ? 0 : 1;
    }

    private static bool Report(string what, (double Microseconds, double Bytes) m)
    {
        var met = m.Microseconds < GoalMicroseconds && m.Bytes == 0;
        Console.WriteLine($"nav: {what}: {m.Microseconds:0.0} µs, {m.Bytes:0.##} bytes allocated; goal under {GoalMicroseconds:0} µs and 0 bytes: {(met ? "met" : "missed")}");
        return met;
    }
}
