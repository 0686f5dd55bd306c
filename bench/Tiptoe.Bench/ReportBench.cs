using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Services;

namespace Tiptoe.Bench;

/// <summary>
/// The performance figures in one table, medians with their spreads (lowest to highest run): a level's
/// frame on the CPU, the vision cone against plain casts, the window's frame under Xvfb, headless speed,
/// start-up cold and warm, peak memory and each level's navigation bake. "--short" runs fewer rounds
/// (for CI). Prints figures only; a goal is shown beside its figure and never fails the run.
/// </summary>
internal static partial class ReportBench
{
    private const int HeaviestLevel = 4;
    private const int FirstHouse = 4;
    private const int StartUpScene = 0;

    private static readonly List<string[]> Rows = new();

    public static int Run(string[] args)
    {
        var quick = args.Contains("--short");
        Log.WriteToConsole = false;
        var data = Path.Combine(Path.GetTempPath(), "tiptoe-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            LevelFrames(data, quick);
            Cone();
            HeadlessSpeed(data, quick);
            NavigationBakes(data);
            StartUp(quick);
            WindowFrames(quick);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Print();
        return 0;
    }

    private static void LevelFrames(string data, bool quick)
    {
        var batches = quick ? 5 : 15;
        var frames = quick ? 300 : 1000;
        foreach (var level in new[] { HeaviestLevel, 2 })
        {
            using var session = GameSession.Start(new GameSessionOptions { DataDir = data, Scene = level, NoAnalytics = true, Quiet = true });
            var name = session.ActiveScene!.Name;
            var times = new List<double>();
            var bytes = new List<double>();
            FrameMeasure.Run(session.Loop, 600, 0, 1f / 60f);
            for (var b = 0; b < batches; b++)
            {
                var (elapsed, allocated) = FrameMeasure.Run(session.Loop, 0, frames, 1f / 60f);
                times.Add(elapsed.TotalMicroseconds / frames);
                bytes.Add((double)allocated / frames);
            }

            Add($"level frame on the CPU, {name} (idle player)", times, "µs", "<= 1000 µs", times.Median() <= 1000);
            Add($"bytes per frame, {name}", bytes, "B", "0", bytes.Max() == 0);
            session.Quit();
        }
    }

    private static void Cone()
    {
        var lines = Capture(() => ConeBench.Run([]));
        var fan = Number(lines, "through the ray fan: ([0-9.]+) µs");
        var singles = Number(lines, "from single ray casts: ([0-9.]+) µs");
        Add("vision cone, 361 rays through the fan", [fan], "µs", "<= 60 µs", fan <= 60);
        Add("vision cone from single casts / fan", [singles / fan], "x", ">= 2.5", singles / fan >= 2.5);
    }

    private static void HeadlessSpeed(string data, bool quick)
    {
        var simulated = quick ? 60.0 : 600.0;
        var frames = (int)(simulated * 60);
        var start = Stopwatch.GetTimestamp();
        using (var session = GameSession.Start(new GameSessionOptions { DataDir = data, Scene = HeaviestLevel, NoAnalytics = true, Quiet = true }))
        {
            for (var i = 0; i < frames; i++)
            {
                session.Tick(1f / 60f);
            }

            session.Quit();
        }

        var ratio = simulated / Stopwatch.GetElapsedTime(start).TotalSeconds;
        Add($"headless play, {simulated:0} s of the heaviest level with start-up (idle player)", [ratio], "x real time", ">= 300", ratio >= 300);
    }

    private static void NavigationBakes(string data)
    {
        var count = 0;
        for (var level = 0; ; level++)
        {
            GameSession session;
            try
            {
                session = GameSession.Start(new GameSessionOptions { DataDir = data, Scene = level, NoAnalytics = true, Quiet = true });
            }
            catch (GameSessionStartException)
            {
                break;
            }

            using (session)
            {
                count = session.Loop.Scenes.BuildList.Count;
                var world = session.Loop.GetSystem<PhysicsWorld>();
                foreach (var surface in session.ActiveScene!.FindAll<NavMeshSurface>())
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

            if (level + 1 >= count)
            {
                break;
            }
        }
    }

    private static void StartUp(bool quick)
    {
        var host = HostProgram();
        if (host == null)
        {
            Rows.Add(["start-up", "-", "-", "-", "the host is not built (dotnet build -c Release)"]);
            return;
        }

        var data = Path.Combine(Path.GetTempPath(), "tiptoe-report-start-" + Guid.NewGuid().ToString("N"));
        try
        {
            var rounds = quick ? 1 : 3;
            foreach (var (scene, what) in new[] { (StartUpScene, "start-up scene"), (HeaviestLevel, "heaviest level") })
            {
                var cold = new List<double>();
                var warm = new List<double>();
                var peak = new List<double>();
                for (var r = 0; r < rounds; r++)
                {
                    var folder = Path.Combine(data, $"{scene}-{r}");
                    cold.Add(TimeToExit(host, folder, scene, out _));
                    warm.Add(TimeToExit(host, folder, scene, out var kb));
                    if (kb > 0)
                    {
                        peak.Add(kb / 1024.0);
                    }
                }

                Add($"start to first headless frame, {what}, cold clip cache", cold, "ms", scene == StartUpScene ? "<= 1000 ms (window)" : "-", cold.Median() <= 1000);
                Add($"start to first headless frame, {what}, warm clip cache", warm, "ms", scene == StartUpScene ? "<= 500 ms (window)" : "-", warm.Median() <= 500);
                if (peak.Count > 0)
                {
                    Add($"peak memory of a headless run, {what}, warm", peak, "MB", "< 120 MB", peak.Max() < 120);
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void WindowFrames(bool quick)
    {
        var host = HostProgram();
        if (host == null || !OnPath("xvfb-run"))
        {
            Rows.Add(["window frame under Xvfb", "-", "-", "-", "skipped: no xvfb-run or no built host"]);
            return;
        }

        foreach (var (w, h, goal) in new[] { (1280, 720, 8.0), (1920, 1080, 14.0) })
        {
            var medians = new List<double>();
            for (var r = 0; r < (quick ? 1 : 3); r++)
            {
                var output = RunProcess("xvfb-run", ["-a", "-s", $"-screen 0 {w}x{h}x24", host, "--scene", HeaviestLevel.ToString(CultureInfo.InvariantCulture), "--windowed", $"{w}x{h}", "--frame-stats", "300", "--frames", quick ? "400" : "1000"], out _);
                foreach (Match m in FrameStatsLine().Matches(output))
                {
                    medians.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                }
            }

            if (medians.Count == 0)
            {
                Rows.Add([$"window frame, heaviest level, {w}x{h}", "-", "-", $"<= {goal} ms", "no figure: the window did not open"]);
                continue;
            }

            Add($"window frame, heaviest level, {w}x{h} (Mesa llvmpipe)", medians, "ms", $"<= {goal} ms", medians.Median() <= goal);
        }

        Rows.Add(["host / bare Raylib-cs program", "-", "-", "<= 0.7", "not measured: no bare program in bench/ yet"]);
    }

    private static double TimeToExit(string host, string dataDir, int scene, out long peakKb)
    {
        var start = Stopwatch.GetTimestamp();
        RunProcess(host, ["--headless", "--frames", "1", "--no-analytics", "--data-dir", dataDir, "--scene", scene.ToString(CultureInfo.InvariantCulture)], out peakKb);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static string RunProcess(string file, string[] arguments, out long peakKb)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        peakKb = 0;
        while (!p.WaitForExit(5))
        {
            peakKb = Math.Max(peakKb, PeakKb(p.Id));
        }

        return output.Result;
    }

    // VmHWM is the process's own high-water mark, so a late sample still sees the peak.
    private static long PeakKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }

        return 0;
    }

    private static string? HostProgram()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var host = Path.Combine(dir.FullName, "src", "Tiptoe.Desktop", "bin", "Release", "net10.0", "Tiptoe.Desktop");
            if (File.Exists(host))
            {
                return host;
            }
        }

        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    private static string Capture(Action run)
    {
        var previous = Console.Out;
        using var writer = new StringWriter();
        Console.SetOut(writer);
        try
        {
            run();
        }
        finally
        {
            Console.SetOut(previous);
        }

        return writer.ToString();
    }

    private static double Number(string text, string pattern)
    {
        var m = Regex.Match(text, pattern);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private static void Add(string what, IReadOnlyList<double> values, string unit, string goal, bool met)
    {
        var median = values.Median();
        var spread = values.Count > 1 ? $"{values.Min():0.##} to {values.Max():0.##}" : "-";
        Rows.Add([what, $"{median:0.##} {unit}", spread, goal, goal == "-" ? string.Empty : met ? "met" : "missed"]);
    }

    private static double Median(this IReadOnlyList<double> values) => values.Count == 0 ? double.NaN : values.Order().ElementAt(values.Count / 2);

    private static void Print()
    {
        string[] head = ["figure", "median", "spread", "goal", ""];
        var widths = Enumerable.Range(0, head.Length).Select(i => Rows.Append(head).Max(r => r[i].Length)).ToArray();
        void Line(string[] r) => Console.WriteLine("report: " + string.Join(" | ", r.Select((c, i) => c.PadRight(widths[i]))).TrimEnd());
        Line(head);
        Console.WriteLine("report: " + string.Join("-+-", widths.Select(w => new string('-', w))));
        foreach (var r in Rows)
        {
            Line(r);
        }
    }

    [GeneratedRegex(@"median ([0-9.]+) ms")]
    private static partial Regex FrameStatsLine();
}
