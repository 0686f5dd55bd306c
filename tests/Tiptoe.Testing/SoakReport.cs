using System.Globalization;

namespace Tiptoe.Testing;

/// <summary>What a <see cref="Soak"/> saw: the counts of what the player did, the scenes visited, memory each simulated minute and every fault found.</summary>
public sealed class SoakReport
{
    private const double Megabyte = 1024 * 1024;

    /// <summary>The longest warm-up left out of the memory slope, in simulated minutes.</summary>
    private const int MaxWarmUpMinutes = 10;

    public SoakReport(IReadOnlyList<string> sceneNames)
    {
        SceneNames = sceneNames;
        Visits = new int[sceneNames.Count];
    }

    /// <summary>The build's scenes, by build index.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>How often each scene of the build became the active one (the first scene of the run counts once).</summary>
    public int[] Visits { get; }

    public int Seed { get; init; }

    public double SimulatedMinutes { get; set; }

    public TimeSpan Wall { get; set; }

    public int Wins { get; set; }

    public int Losses { get; set; }

    public int Revives { get; set; }

    /// <summary>Levels started again by a restart button or key (the lose, win and pause screens).</summary>
    public int Restarts { get; set; }

    /// <summary>Returns from a level to the menu by a menu button or key.</summary>
    public int MenuReturns { get; set; }

    /// <summary>Levels left through the pause screen part way through a plan.</summary>
    public int GiveUps { get; set; }

    /// <summary>Levels opened from the menu's play button.</summary>
    public int PlayButtonStarts { get; set; }

    /// <summary>Levels opened from the menu's level list.</summary>
    public int LevelListStarts { get; set; }

    /// <summary>Levels reached by the win screen's next button.</summary>
    public int NextLevels { get; set; }

    /// <summary>Advertisements closed by their close button.</summary>
    public int AdsClosed { get; set; }

    /// <summary>Plans that ended neither in a win nor in being caught, after a revive (the level no longer as the plan expects it).</summary>
    public List<string> MissedAfterRevive { get; } = new();

    /// <summary>Error and exception lines of the log, and anything else that went wrong: a stuck screen, a plan that failed on a fresh level, a save that disagrees.</summary>
    public List<string> Faults { get; } = new();

    public int LogLines { get; set; }

    public List<string> Warnings { get; } = new();

    public int PassedLevels { get; set; }

    public int SavedPassedLevels { get; set; }

    public int Coins { get; set; }

    /// <summary>The coins the win screens paid, added up.</summary>
    public int CoinsPaid { get; set; }

    public List<MemorySample> Memory { get; } = new();

    /// <summary>The levels of the build (every scene after start-up and the menu) never visited.</summary>
    public IEnumerable<string> Unvisited => Enumerable.Range(0, Visits.Length).Where(i => Visits[i] == 0).Select(i => SceneNames[i]);

    /// <summary>Samples before this simulated minute are warm-up: a third of the run, at most <see cref="MaxWarmUpMinutes"/>.</summary>
    public int WarmUpMinutes => Math.Min(MaxWarmUpMinutes, (int)(SimulatedMinutes / 3));

    /// <summary>Least-squares growth of the managed heap after warm-up, bytes per simulated minute.</summary>
    public double ManagedSlope => Slope(s => s.ManagedBytes);

    /// <summary>Least-squares growth of the resident set after warm-up, bytes per simulated minute.</summary>
    public double ResidentSlope => Slope(s => s.ResidentBytes);

    /// <summary>The report as lines for a console or a test's output.</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"{SimulatedMinutes:0.0} simulated minutes in {Wall.TotalSeconds:0.0} s wall, seed {Seed}");
        yield return "visits: " + string.Join(", ", SceneNames.Select((n, i) => $"{Path.GetFileName(n)} {Visits[i]}"));
        yield return string.Create(c, $"wins {Wins}, losses {Losses}, revives {Revives}, restarts {Restarts}, back to the menu {MenuReturns}, given up {GiveUps}; levels opened by play {PlayButtonStarts}, by the level list {LevelListStarts}, by next {NextLevels}; ads closed {AdsClosed}");
        yield return string.Create(c, $"save: {PassedLevels} levels passed ({SavedPassedLevels} in prefs.json), {Coins} coins ({CoinsPaid} paid by the win screens)");
        yield return string.Create(c, $"log: {LogLines} lines, {Warnings.Count} warnings; faults {Faults.Count}; plans missed after a revive {MissedAfterRevive.Count}");
        foreach (var fault in Faults.Take(20))
        {
            yield return "  fault: " + fault;
        }

        foreach (var (warning, count) in Warnings.CountBy(w => w).Take(10))
        {
            yield return $"  warning ({count}x): {warning}";
        }

        foreach (var missed in MissedAfterRevive.Take(5))
        {
            yield return "  missed after a revive: " + missed;
        }

        foreach (var s in Memory)
        {
            yield return string.Create(c, $"memory minute {s.Minute,3}: managed {s.ManagedBytes / Megabyte,7:0.00} MB, resident {s.ResidentBytes / Megabyte,7:0.0} MB");
        }

        var after = Memory.Where(s => s.Minute > WarmUpMinutes).ToList();
        if (after.Count > 0)
        {
            yield return string.Create(c, $"memory after {WarmUpMinutes} minutes of warm-up: managed {after[0].ManagedBytes / Megabyte:0.00} -> {after[^1].ManagedBytes / Megabyte:0.00} MB ({ManagedSlope / 1024:+0.0;-0.0} KB/min), resident {after[0].ResidentBytes / Megabyte:0.0} -> {after[^1].ResidentBytes / Megabyte:0.0} MB ({ResidentSlope / 1024:+0.0;-0.0} KB/min)");
        }
    }

    private double Slope(Func<MemorySample, long> value)
    {
        var after = Memory.Where(s => s.Minute > WarmUpMinutes).ToList();
        if (after.Count < 2)
        {
            return 0;
        }

        var meanX = after.Average(s => (double)s.Minute);
        var meanY = after.Average(s => (double)value(s));
        var sxy = after.Sum(s => (s.Minute - meanX) * (value(s) - meanY));
        var sxx = after.Sum(s => (s.Minute - meanX) * (s.Minute - meanX));
        return sxy / sxx;
    }
}
