using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tiptoe.Bench;

/// <summary>The report's figures of whole launches of the built host: headless speed and memory, start-up and the window's frames.</summary>
internal static partial class ReportBench
{
    /// <summary>The frames a start-up run draws: its longest frame is the hitch a player sees in a level's first seconds.</summary>
    private const int FirstSecondsFrames = 240;

    /// <summary>A finished launch: each line of its standard output with the milliseconds since the launch, its peak memory and its whole time.</summary>
    private sealed record Launch(List<(double Ms, string Line)> Lines, double PeakMb, double TotalMs, int ExitCode)
    {
        public double? MsAt(string prefix) => Lines.FirstOrDefault(l => l.Line.StartsWith(prefix, StringComparison.Ordinal)) is { Line: not null } l ? l.Ms : null;
    }

    /// <summary>
    /// Headless play of the heaviest level for ten simulated minutes, each
    /// round a cold launch (a new data folder, so every clip is synthesised) and then a warm one (the
    /// clips come from the cache): simulated seconds per wall second, start-up included, and the peak
    /// memory of both.
    /// </summary>
    private static void HeadlessRuns(string host, Level heaviest, bool quick)
    {
        const int simulated = 600;
        var rounds = quick ? 1 : 3;
        var speed = new List<double>();
        var cold = new List<double>();
        var warm = new List<double>();
        for (var r = 0; r < rounds; r++)
        {
            var data = NewFolder();
            string[] args = ["--headless", "--scene", Invariant(heaviest.Index), "--seconds", Invariant(simulated), "--no-analytics", "--data-dir", data];
            cold.Add(RunLaunch(host, args, null).PeakMb);
            var run = RunLaunch(host, args, null);
            warm.Add(run.PeakMb);
            speed.Add(simulated / (run.TotalMs / 1000.0));
        }

        Add($"headless play, {simulated} s of {heaviest.Name} with start-up, warm cache (idle player)", speed, "x real time", ">= 300", speed.Median() >= 300);
        Add($"peak memory of that headless run, cold clip cache", cold, "MB", "< 120 MB", cold.Median() < 120);
        Add($"peak memory of that headless run, warm clip cache", warm, "MB", "< 120 MB", warm.Median() < 120);
    }

    /// <summary>
    /// Process start to the first frame the window shows, of the start-up scene and of the heaviest
    /// level, on a cold and then a warm clip cache; and the longest of a level's first frames.
    /// </summary>
    private static void StartUp(string host, Display? display, Level heaviest, bool quick)
    {
        if (display == null)
        {
            Rows.Add(["start-up to the first window frame", "-", "-", "-", "skipped: no display"]);
            return;
        }

        var rounds = quick ? 1 : 3;
        foreach (var (scene, what) in new[] { (0, "start-up scene"), (heaviest.Index, heaviest.Name) })
        {
            var cold = new List<double>();
            var warm = new List<double>();
            var worst = new List<double>();
            for (var r = 0; r < rounds; r++)
            {
                var data = NewFolder();
                // Only a level's run goes on past its first frame, for the longest of its first frames.
                var frames = Invariant(scene == 0 ? 1 : FirstSecondsFrames);
                string[] args = ["--scene", Invariant(scene), "--windowed", "1280x720", "--frame-stats", frames, "--frames", frames, "--no-analytics", "--data-dir", data];
                foreach (var (into, launch) in new[] { (cold, RunLaunch(host, args, display)), (warm, RunLaunch(host, args, display)) })
                {
                    if (launch.MsAt("first frame shown") is { } ms)
                    {
                        into.Add(ms);
                    }

                    if (scene != 0 && Worst(launch) is { } w)
                    {
                        worst.Add(w);
                    }
                }
            }

            var isStartUp = scene == 0;
            AddOrMissing($"start to first window frame, {what}, cold clip cache", cold, "ms", isStartUp ? "<= 1000 ms" : "-", cold.Median() <= 1000);
            AddOrMissing($"start to first window frame, {what}, warm clip cache", warm, "ms", isStartUp ? "<= 500 ms" : "-", warm.Median() <= 500);
            if (!isStartUp)
            {
                AddOrMissing($"longest of the first {FirstSecondsFrames} window frames, {what}", worst, "ms", "<= 50 ms", worst.Count > 0 && worst.Max() <= 50);
            }
        }
    }

    /// <summary>
    /// The window's frame against the bare Raylib-cs program's (bench/Tiptoe.Bare) drawing the same
    /// frame naively: for each level and size the host first captures a frame's drawing object by
    /// object, then host and bare program run in turn on the same display, unthrottled; the first
    /// window of frame statistics of each run is left out as warm-up. The host's medians are also the
    /// window-frame figures.
    /// </summary>
    private static void WindowFrames(string host, Display? display, IReadOnlyList<Level> levels, bool quick)
    {
        var bare = BuiltProgram("bench", "Tiptoe.Bare");
        if (display == null || bare == null)
        {
            Rows.Add(["window frame and host / bare program", "-", "-", "-", display == null ? "skipped: no display" : "skipped: bench/Tiptoe.Bare is not built"]);
            return;
        }

        var window = quick ? 150 : 200;
        var frames = quick ? "300" : "600";
        foreach (var level in levels)
        {
            foreach (var (w, h, goal) in new[] { (1280, 720, 8.0), (1920, 1080, 14.0) })
            {
                var size = $"{w}x{h}";
                var capture = Path.Combine(NewFolder(), "capture.json");
                string[] common = ["--scene", Invariant(level.Index), "--windowed", size, "--no-analytics", "--data-dir", NewFolder()];
                RunLaunch(host, [.. common, "--frames", "120", "--capture-draws", capture], display);
                if (!File.Exists(capture))
                {
                    Rows.Add([$"window frame, {level.Name}, {size}", "-", "-", $"<= {goal} ms", "no figure: the window did not open"]);
                    continue;
                }

                var hostMedians = new List<double>();
                var ratios = new List<double>();
                for (var r = 0; r < (quick ? 1 : 3); r++)
                {
                    var hostRun = FrameStatsMedians(RunLaunch(host, [.. common, "--frame-stats", Invariant(window), "--frames", frames], display)).Skip(1).ToList();
                    var bareRun = FrameStatsMedians(RunLaunch(bare, [capture, "--frame-stats", Invariant(window), "--frames", frames], display)).Skip(1).ToList();
                    hostMedians.AddRange(hostRun);
                    if (hostRun.Count > 0 && bareRun.Count > 0)
                    {
                        ratios.Add(hostRun.Median() / bareRun.Median());
                    }
                }

                AddOrMissing($"window frame, {level.Name}, {size} (Mesa llvmpipe)", hostMedians, "ms", level == levels[0] ? $"<= {goal} ms" : "-", hostMedians.Median() <= goal);
                AddOrMissing($"  host / bare program drawing each object, {level.Name}, {size}", ratios, "x", "<= 0.7", ratios.Median() <= 0.7);
            }
        }
    }

    private static IEnumerable<double> FrameStatsMedians(Launch launch) =>
        launch.Lines.Select(l => FrameStatsLine().Match(l.Line)).Where(m => m.Success).Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));

    private static double? Worst(Launch launch) =>
        launch.Lines.Select(l => WorstLine().Match(l.Line)).Where(m => m.Success).Select(m => (double?)double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).FirstOrDefault();

    private static void AddOrMissing(string what, List<double> values, string unit, string goal, bool met)
    {
        if (values.Count == 0)
        {
            Rows.Add([what, "-", "-", goal, "no figure: the window did not open"]);
            return;
        }

        Add(what, values, unit, goal, met);
    }

    /// <summary>Runs a program to its end (a minute at most), stamping each line it prints and sampling its peak memory.</summary>
    private static Launch RunLaunch(string file, string[] arguments, Display? display)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
        {
            info.ArgumentList.Add(a);
        }

        if (display != null)
        {
            info.Environment["DISPLAY"] = display.Name;
        }

        var lines = new List<(double, string)>();
        var clock = Stopwatch.StartNew();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (lines)
                {
                    lines.Add((clock.Elapsed.TotalMilliseconds, e.Data));
                }
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        long peakKb = 0;
        while (!p.WaitForExit(5))
        {
            peakKb = Math.Max(peakKb, PeakKb(p.Id));
            if (clock.Elapsed > TimeSpan.FromMinutes(1))
            {
                p.Kill();
            }
        }

        var total = clock.Elapsed.TotalMilliseconds;
        p.WaitForExit();
        lock (lines)
        {
            return new Launch(lines.ToList(), peakKb / 1024.0, total, p.ExitCode);
        }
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

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);

    [GeneratedRegex(@"median ([0-9.]+) ms")]
    private static partial Regex FrameStatsLine();

    [GeneratedRegex(@"worst ([0-9.]+) ms")]
    private static partial Regex WorstLine();
}
