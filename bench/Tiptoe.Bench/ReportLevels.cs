/*
 * Surveys the build's levels and measures what they cost on the CPU, adding rows to the report
 * that the partial class shares. SurveyLevels opens the scenes one by one and returns Level
 * records; LevelFrames takes such a record and plays that level three times through PlayLevel.
 * PlayLevel ticks a session frame by frame, averages the frames in batches and, in a profiled run,
 * has AddParts split each batch's time by subsystem. FrameProfile and Input are static state, so
 * runs must follow one another, and PlayLevel switches profiling off and clears the input on its
 * way out.
 */
using System.Diagnostics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Tweening;
using Tiptoe.Engine.UI;

namespace Tiptoe.Bench;

/// <summary>The report's figures of the levels themselves, in this process: their size, their bakes and their frames on the CPU.</summary>
internal static partial class ReportBench
{
    /// <summary>
    /// Each sample is the mean of this many frames, so medians are taken over batches, not single
    /// frames. A batch left incomplete when a run ends is dropped: 1800 frames less 120 of warm-up
    /// give five batches, and the last 180 frames go unreported.
    /// </summary>
    private const int FramesPerBatch = 300;

    /// <summary>A level of the build: its index, scene path, name, the draws a naive renderer makes of it, and its winning plan's file.</summary>
    private sealed record Level(int Index, string Path, string Name, int Draws, int Objects, string? Plan);

    /// <summary>Opens every level of the build headless: counts what it draws (the heaviest is the one with the most) and times its navigation bake.</summary>
    private static List<Level> SurveyLevels(string data)
    {
        var levels = new List<Level>();
        var content = GameSession.OpenContent(null);
        var build = content.ReadBuildList();
        // Only plans that expect a win are kept; without a plans folder the list is empty and the
        // levels get no plan.
        var plans = Directory.Exists(System.IO.Path.Combine(content.Root, "plans"))
            ? Directory.EnumerateFiles(System.IO.Path.Combine(content.Root, "plans"), "*" + PlayPlan.Suffix).Select(f => (File: f, Plan: PlayPlan.Load(f))).Where(p => p.Plan.Expect == PlayPlan.Win).ToList()
            : new List<(string File, PlayPlan Plan)>();
        for (var index = 0; index < build.Count; index++)
        {
            var path = build[index].Path;
            using var session = GameSession.Start(new GameSessionOptions { DataDir = data, Scene = index, NoAnalytics = true, Quiet = true });
            if (session.ActiveScene!.FindAll<NavMeshSurface>().Count == 0)
            {
                // The start-up scene and the menu are not levels.
                session.Quit();
                continue;
            }

            // Half a simulated second runs first, so the counts and bakes below see the scene
            // after its first updates.
            for (var i = 0; i < 30; i++)
            {
                session.Tick(1f / 60f);
            }

            // Body parts with a custom shape are left out of the body sum.
            var draws = MeshRenderer.All.Count(r => r.HasGeometry) + BodyMesh.All.Sum(b => b.parts.Count(p => p.shape != MeshShape.Custom)) + SpriteRenderer.All.Count + LineRenderer.All.Count;
            var objects = session.ActiveScene.Roots.Sum(CountObjects);
            // A plan may name its scene with or without the ".scene.json" ending. The first match
            // wins; with no match the default tuple has a null File, which later means an idle
            // player.
            var plan = plans.FirstOrDefault(p => p.Plan.Scene == path || p.Plan.Scene + ".scene.json" == path).File;
            // The index is the position in the build list, not in the returned list, because
            // scenes skipped above leave gaps.
            levels.Add(new Level(index, path, session.ActiveScene.Name, draws, objects, plan));

            var world = session.Loop.GetSystem<PhysicsWorld>();
            foreach (var surface in session.ActiveScene.FindAll<NavMeshSurface>())
            {
                var times = new List<double>();
                for (var i = 0; i < 5; i++)
                {
                    var t = Stopwatch.GetTimestamp();
                    _ = NavMeshData.Bake(surface, world);
                    times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                }

                Add($"navigation bake, {session.ActiveScene.Name}", times, "ms", "<= 30 ms", times.Median() <= 30);
            }

            session.Quit();
        }

        return levels;
    }

    /// <summary>
    /// A level's frame on the CPU while the bot plays its winning plan (the player walks, takes and
    /// pranks; the Pro walks its route): the whole frame, its parts and the bytes each frame allocates.
    /// The plan is played once to warm up, once to time whole frames and once with the loop's profile on
    /// for the parts, so measuring the parts does not weigh on the whole.
    /// </summary>
    private static void LevelFrames(string data, Level level, bool quick)
    {
        var plan = level.Plan == null ? null : PlayPlan.Load(level.Plan);
        var what = plan == null ? $"{level.Name} (idle player)" : $"{level.Name} (plan {System.IO.Path.GetFileName(level.Plan!)[..^PlayPlan.Suffix.Length]})";
        // With a plan this is only a ceiling, since the run stops once the bot has a result; an
        // idle player runs all of it.
        var limit = quick ? 1800 : 100_000;
        _ = PlayLevel(data, level, plan, limit, profile: false);
        var whole = PlayLevel(data, level, plan, limit, profile: false);
        var parts = PlayLevel(data, level, plan, limit, profile: true);
        Add($"level frame on the CPU, {what}", whole.Micros, "µs", "<= 1000 µs", whole.Micros.Median() <= 1000);
        Add($"  bytes allocated per frame, {level.Name}", whole.Bytes, "B", "0", whole.Bytes.Median() == 0);
        if (parts.Parts.Count == 0)
        {
            return;
        }

        foreach (var (name, values) in parts.Parts)
        {
            Add($"  part: {name}", values, "µs", "-", true);
        }

        // BytesBy grows only when a batch completes, so complete batches times their size is the
        // matching divisor: 1200 B over two batches is 2 B a frame.
        var frames = parts.Micros.Count * FramesPerBatch;
        var allocating = parts.BytesBy.Where(p => p.Value > 0).OrderByDescending(p => p.Value).Take(5).Select(p => $"{p.Key} {(double)p.Value / frames:0.#} B").ToList();
        Rows.Add([$"  where the bytes are allocated, {level.Name}", "-", "-", "-", allocating.Count == 0 ? "nowhere" : string.Join(", ", allocating)]);
    }

    /// <summary>
    /// Counts the object itself and its descendants: a root with two childless children gives 3.
    /// </summary>
    private static int CountObjects(Tiptoe.Engine.Scenes.SceneObject o) => 1 + o.Children.Sum(CountObjects);

    /// <summary>
    /// Micros, Bytes and each part's Values hold one per-frame mean per batch, while BytesBy holds
    /// totals for the whole run.
    /// </summary>
    private sealed record LevelRun(List<double> Micros, List<double> Bytes, List<(string Name, List<double> Values)> Parts, Dictionary<string, long> BytesBy);

    private static LevelRun PlayLevel(string data, Level level, PlayPlan? plan, int frameLimit, bool profile)
    {
        using var session = GameSession.Start(new GameSessionOptions { DataDir = data, Scene = level.Index, NoAnalytics = true, Quiet = true });
        session.Loop.Dispatch.WaitForInFlight(TimeSpan.FromSeconds(5));
        using var bot = plan == null ? null : new PlanBot(plan);
        var micros = new List<double>();
        var bytes = new List<double>();
        // The order is a contract with AddParts: the remainder comes first, then the parts in the
        // order of its array.
        string[] names = ["loop (behaviours, routines, the rest)", "physics (step, without triggers)", "triggers", "cone (the Pro's field of view)", "animators", "tweens", "screens", "sound mix"];
        var parts = names.Select(n => (n, new List<double>())).ToList();
        var bytesBy = new Dictionary<string, long>();
        long batchTicks = 0, batchBytes = 0;
        var inBatch = 0;
        FrameProfile.Enabled = profile;
        FrameProfile.Reset();
        try
        {
            // The first frames load what the level needs; they are start-up, not steady state.
            for (var frame = 0; frame < frameLimit; frame++)
            {
                if (bot != null)
                {
                    // The bot's input is worked out before the clock and the allocation counter
                    // are read, so its own cost stays out of the frame's figures.
                    var input = bot.NextFrame(1f / 60f);
                    if (bot.Result != null)
                    {
                        break;
                    }

                    Input.SetFrame(input);
                }

                // Counts this thread's allocations only; what other threads allocate during the
                // tick is not in the figure.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                session.Tick(1f / 60f);
                var ticks = Stopwatch.GetTimestamp() - start;
                var spent = GC.GetAllocatedBytesForCurrentThread() - allocated;
                if (frame < 120)
                {
                    // Clears the profile too, so that the first batch's parts cover the same
                    // frames as its total.
                    FrameProfile.Reset();
                    continue;
                }

                batchTicks += ticks;
                batchBytes += spent;
                if (++inBatch < FramesPerBatch)
                {
                    continue;
                }

                var total = Stopwatch.GetElapsedTime(0, batchTicks).TotalMicroseconds / inBatch;
                micros.Add(total);
                bytes.Add((double)batchBytes / inBatch);
                if (profile)
                {
                    AddParts(parts, total, inBatch);
                    // The extra PhysicsWorld entry subtracts the trigger bytes, which get their
                    // own key below, so they are not counted twice: 900 B of physics with 200 B in
                    // triggers becomes 700 and 200.
                    foreach (var (type, _, allocatedBy) in FrameProfile.Behaviours.Concat(FrameProfile.Systems).Append((typeof(PhysicsWorld), TimeSpan.Zero, -FrameProfile.TriggerBytes)))
                    {
                        bytesBy[type.Name] = bytesBy.GetValueOrDefault(type.Name) + allocatedBy;
                    }

                    bytesBy["triggers"] = bytesBy.GetValueOrDefault("triggers") + FrameProfile.TriggerBytes;
                }

                FrameProfile.Reset();
                batchTicks = batchBytes = inBatch = 0;
            }
        }
        finally
        {
            FrameProfile.Enabled = false;
            // Without this the bot's last input would still be set when the next session starts.
            Input.SetFrame(default);
        }

        session.Quit();
        return new LevelRun(micros, bytes, profile ? parts : new(), bytesBy);
    }

    private static void AddParts(List<(string Name, List<double> Values)> parts, double totalMicros, int frames)
    {
        double Per(TimeSpan t) => t.TotalMicroseconds / frames;
        var triggers = Per(FrameProfile.Triggers);
        double[] named =
        [
            Per(FrameProfile.SystemTime(typeof(PhysicsWorld))) - triggers,
            triggers,
            Per(FrameProfile.BehaviourTime(typeof(FieldOfView))),
            Per(FrameProfile.SystemTime(typeof(AnimatorSystem))),
            Per(FrameProfile.SystemTime(typeof(TweenSystem))),
            Per(FrameProfile.SystemTime(typeof(UiSystem))),
            Per(FrameProfile.SystemTime(typeof(AudioSystem))),
        ];
        // What the named parts do not explain goes to the loop: a 900 µs frame with 600 µs named
        // leaves 300. Triggers were taken out of physics above, so the sum holds them once.
        parts[0].Values.Add(totalMicros - named.Sum());
        for (var i = 0; i < named.Length; i++)
        {
            parts[i + 1].Values.Add(named[i]);
        }
    }
}
