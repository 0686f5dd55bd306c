using System.Globalization;
using System.Text.RegularExpressions;
using Tiptoe.Engine.Services;

namespace Tiptoe.Bench;

/// <summary>
/// The performance figures in one table, medians with their spreads (lowest to highest run): each
/// level's size and navigation bake, the heaviest level's and the first house's frame on the CPU with
/// its parts, the vision cone against plain casts, headless speed and peak memory, start-up cold and
/// warm, and the window's frame under the software renderer. The heaviest level is the one of the build
/// with the most draws. "--short" runs fewer rounds (for CI). Prints figures only; a goal is shown beside
/// its figure and never fails the run.
/// </summary>
internal static partial class ReportBench
{
    private const string FirstHouse = "scenes/house1";

    private static readonly List<string[]> Rows = new();
    private static readonly List<string> Folders = new();

    public static int Run(string[] args)
    {
        var quick = args.Contains("--short");
        Log.WriteToConsole = false;
        var data = NewFolder();
        try
        {
            var levels = SurveyLevels(data);
            var heaviest = levels.MaxBy(l => l.Draws)!;
            Rows.Insert(0, ["heaviest level (most draws)", $"{heaviest.Name}: {heaviest.Draws} draws", "-", "-", string.Join(", ", levels.Select(l => $"{l.Name} {l.Draws}"))]);
            var measured = new List<Level> { heaviest };
            if (levels.FirstOrDefault(l => l.Path == FirstHouse || l.Path == FirstHouse + ".scene.json") is { } house && house != heaviest)
            {
                measured.Add(house);
            }

            foreach (var level in measured)
            {
                LevelFrames(data, level, quick);
            }

            Cone();
            var host = BuiltProgram("src", "Tiptoe.Desktop");
            if (host == null)
            {
                Rows.Add(["launches of the game", "-", "-", "-", "skipped: the host is not built (dotnet build -c Release)"]);
            }
            else
            {
                HeadlessRuns(host, heaviest, quick);
                using var display = Display.Open();
                StartUp(host, display, heaviest, quick);
                WindowFrames(host, display, quick ? [heaviest] : measured, quick);
            }
        }
        finally
        {
            foreach (var folder in Folders)
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }

        Print();
        return 0;
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tiptoe-report-" + Guid.NewGuid().ToString("N"));
        Folders.Add(folder);
        return folder;
    }

    private static void Cone()
    {
        var lines = Capture(() => ConeBench.Run([]));
        var fan = Number(lines, "through the ray fan: ([0-9.]+) µs");
        var singles = Number(lines, "from single ray casts: ([0-9.]+) µs");
        Add("vision cone, 361 rays through the fan", [fan], "µs", "<= 60 µs", fan <= 60);
        Add("vision cone from single casts / fan", [singles / fan], "x", ">= 2.5", singles / fan >= 2.5);
    }

    /// <summary>A program of the solution built in Release: FOLDER/NAME/bin/Release/net10.0/NAME, found upwards from here.</summary>
    private static string? BuiltProgram(string folder, string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var program = Path.Combine(dir.FullName, folder, name, "bin", "Release", "net10.0", name);
            if (File.Exists(program))
            {
                return program;
            }
        }

        return null;
    }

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
}
