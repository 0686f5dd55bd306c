using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Game.Tests.App;
using Xunit.Abstractions;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// Every level of the build proved by its plans: the bot plays each plan of content/plans through the
/// engine's input, a winning plan must win unseen after every prank's cutscene, a losing plan must be
/// caught, and a level with a Pro must have one of each.
/// </summary>
public class LevelPlanTests
{
    private readonly ITestOutputHelper _output;

    public LevelPlanTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static TheoryData<string> Plans() => Names(PlanFiles());

    public static TheoryData<string> WinningPlans() => Names(PlanFiles().Where(f => PlayPlan.Load(f).Expect == PlayPlan.Win));

    [Theory]
    [MemberData(nameof(Plans))]
    public void APlanOfTheBuild_PlayedByTheBot_EndsInItsExpectedOutcome(string file)
    {
        using var w = new TestWorld();
        var plan = PlayPlan.Load(Path.Combine(PlanFolder(w.Content), file), "plans/" + file);
        var index = BuildIndexOf(w.Content, plan.Scene);
        Assert.True(index >= 2, $"{plan.Name} plays {plan.Scene}, which is no level of build.json");

        var (result, wall) = Play(w, plan, index);
        _output.WriteLine(result.Summary(wall));

        Assert.True(result.Passed, result.Summary(wall));
        Assert.Equal(plan.Expect, result.Outcome);
        if (plan.Expect == PlayPlan.Win)
        {
            Assert.True(result.Pranks > 0, $"{plan.Scene} has no prank to win by");
            Assert.Equal(result.Pranks, result.Cutscenes);
        }

        Assert.True(!w.Errors.Any(), string.Join("\n", w.Errors));
    }

    /// <summary>
    /// A level reached after other scenes starts at another moment between two fixed steps than one
    /// loaded first: a plan must win whatever that moment (one walked into a door leaf only on some).
    /// </summary>
    [Theory]
    [MemberData(nameof(WinningPlans))]
    public void AWinningPlan_WithTheLevelStartedBetweenOtherFixedSteps_StillWins(string file)
    {
        using var w = new TestWorld();
        var plan = PlayPlan.Load(Path.Combine(PlanFolder(w.Content), file), "plans/" + file);

        var (result, wall) = Play(w, plan, BuildIndexOf(w.Content, plan.Scene), framesBefore: 1);
        _output.WriteLine(result.Summary(wall));

        Assert.True(result.Passed, result.Summary(wall));
    }

    [Fact]
    public void EveryLevelOfTheBuildWithAPro_HasAWinningAndALosingPlan()
    {
        using var w = new TestWorld();
        var plans = PlanFiles().Select(f => PlayPlan.Load(f)).ToList();
        var build = w.Content.ReadBuildList();
        var missing = new List<string>();
        for (var i = 2; i < build.Count; i++)
        {
            // A level still without a Pro is a placeholder, and is exempt only while it is one.
            var scene = build[i].Build(i);
            if (scene.FindAll<ProBehaviour>(includeInactive: true).Count == 0)
            {
                _output.WriteLine($"{build[i].Path} (build index {i}): a placeholder without a Pro");
                continue;
            }

            foreach (var expect in new[] { PlayPlan.Win, PlayPlan.GameOver })
            {
                if (!plans.Any(p => Same(p.Scene, build[i].Path) && p.Expect == expect))
                {
                    missing.Add($"{build[i].Path} (build index {i}) has no plan that expects {expect}");
                }
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    /// <summary>Plays <paramref name="plan"/> in the build's level <paramref name="index"/>, started as a player reaches it.</summary>
    internal static (PlanResult Result, TimeSpan Wall) Play(TestWorld w, PlayPlan plan, int index, int framesBefore = 0)
    {
        StartLevel(w, index, framesBefore);
        return PlanRun.Play(plan, dt => w.Frames(1, dt));
    }

    /// <summary>Loads the build's level <paramref name="index"/> with the services and the kept audio manager, as a player reaches it, after <paramref name="framesBefore"/> frames.</summary>
    internal static Scene StartLevel(TestWorld w, int index, int framesBefore = 0)
    {
        GameServices.Start();
        w.Loop.Scenes.SetBuildList(w.Content.ReadBuildList());
        AdManager.Initialize();

        // The audio manager comes from the start-up scene and is kept across loads.
        w.Build($$"""{ "prefab": "{{GameSession.AudioManagerPrefab}}" }""");
        w.Frames(framesBefore);
        return w.Loop.Scenes.LoadNow(index);
    }

    internal static int BuildIndexOf(ContentDatabase content, string scene) =>
        content.ReadBuildList().ToList().FindIndex(e => Same(e.Path, scene));

    private static bool Same(string a, string b) => Trim(a) == Trim(b);

    private static string Trim(string path) => path.EndsWith(".scene.json", StringComparison.Ordinal) ? path[..^".scene.json".Length] : path;

    private static TheoryData<string> Names(IEnumerable<string> files)
    {
        var data = new TheoryData<string>();
        foreach (var file in files)
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    private static string PlanFolder(ContentDatabase content) => Path.Combine(content.Root, "plans");

    private static IEnumerable<string> PlanFiles()
    {
        var root = ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        return Directory.EnumerateFiles(Path.Combine(root, "plans"), "*" + PlayPlan.Suffix).Order(StringComparer.Ordinal);
    }
}
