using System.Globalization;
using Tiptoe.Testing;

namespace Tiptoe.Bench;

/// <summary>
/// The soak: simulated play headless through every level of the build in one process (wins, losses,
/// revives, restarts, the menu), from a first launch on a fresh save. Prints the counts, the faults
/// and the memory each simulated minute with its slope after warm-up. Memory is a figure here, not a
/// goal: the mode fails only on a fault (an error in the log, a stuck screen, a save that disagrees)
/// or a level never visited.
/// </summary>
internal static class SoakBench
{
    private const double DefaultMinutes = 60;
    private const double ShortMinutes = 15;
    private const int DefaultSeed = 17;

    /// <summary><c>soak [minutes] [--short] [--seed N]</c>.</summary>
    public static int Run(string[] args)
    {
        var minutes = DefaultMinutes;
        var seed = DefaultSeed;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--short")
            {
                minutes = ShortMinutes;
            }
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var s))
            {
                seed = s;
                i++;
            }
            else if (double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0)
            {
                minutes = m;
            }
            else
            {
                Console.Error.WriteLine($"soak: unknown argument \"{args[i]}\"; soak [minutes] [--short] [--seed N]");
                return 2;
            }
        }

        SoakReport report;
        using (var world = TestWorld.StartGame())
        {
            report = Soak.Run(world, minutes, seed);
        }

        foreach (var line in report.Lines())
        {
            Console.WriteLine("soak: " + line);
        }

        var unvisited = report.Unvisited.ToList();
        if (unvisited.Count > 0)
        {
            Console.WriteLine("soak: never visited: " + string.Join(", ", unvisited));
        }

        return report.Faults.Count == 0 && unvisited.Count == 0 ? 0 : 1;
    }
}
