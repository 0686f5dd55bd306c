using Tiptoe.Engine.Content;

namespace Tiptoe.Desktop;

/// <summary>--play-plan: the bot plays a level's plan, headless (the outcome printed, the exit code its verdict) or in the window.</summary>
internal static class PlanPlayer
{
    private static readonly TimeSpan WaitBudget = TimeSpan.FromSeconds(2);

    /// <summary>Reads the plan of --play-plan and points the launch at its scene (by build index when the build has it).</summary>
    /// <exception cref="PlanFormatException">No such plan, or it cannot be read.</exception>
    public static PlayPlan Open(LaunchOptions options)
    {
        var content = GameSession.OpenContent(options.ContentDir);
        var option = options.PlayPlan!;
        var candidates = new[] { option, Path.Combine(content.Root, option), Path.Combine(content.Root, option + PlayPlan.Suffix) };
        var file = candidates.FirstOrDefault(File.Exists)
                   ?? throw new PlanFormatException($"--play-plan {option}: no such plan; the plans are {string.Join(", ", PlanFiles(content))}");
        var full = Path.GetFullPath(file);
        var relative = Path.GetRelativePath(content.Root, full).Replace('\\', '/');
        var plan = PlayPlan.Load(full, relative.StartsWith("../", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? option : relative);
        var build = content.ReadBuildList();
        var index = build.ToList().FindIndex(e => e.Path == plan.Scene || e.Path == plan.Scene + ".scene.json");
        if (index >= 0)
        {
            // A level of the build is played as the build loads it, with its level number.
            options.Scene = index;
        }
        else
        {
            options.SceneFile = plan.Scene;
        }

        return plan;
    }

    /// <summary>Plays the plan to its end at the fixed frame duration, prints one line, and returns 0 when the expected outcome came.</summary>
    public static int RunHeadless(LaunchOptions options, PlayPlan plan, TextWriter output)
    {
        using var session = GameSession.Start(options.SessionOptions());
        var waited = new System.Diagnostics.Stopwatch();
        var (result, wall) = PlanRun.Play(
            plan,
            dt =>
            {
                // As a headless run does: work on other threads lands in the same frame every run.
                if (waited.Elapsed < WaitBudget)
                {
                    waited.Start();
                    session.Loop.Dispatch.WaitForInFlight(WaitBudget - waited.Elapsed);
                    waited.Stop();
                }

                session.Tick(dt);
            },
            options.FrameSeconds);
        session.Quit();
        output.WriteLine("play-plan: " + result.Summary(wall));
        return result.Passed ? 0 : 1;
    }

    private static IEnumerable<string> PlanFiles(ContentDatabase content)
    {
        var folder = Path.Combine(content.Root, "plans");
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*" + PlayPlan.Suffix).Select(f => "plans/" + Path.GetFileName(f)[..^PlayPlan.Suffix.Length]).Order(StringComparer.Ordinal)
            : Array.Empty<string>();
    }
}
