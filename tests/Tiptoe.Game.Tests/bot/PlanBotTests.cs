/*
 * Plays plans through LevelPlanTests.Play in a fresh TestWorld and checks the result it returns.
 * The first test wraps a list of steps in a plan for the house and expects it to fail in a given
 * way; the second plays a plan from the content folder twice and compares the simulated time.
 * LevelPlanTests also turns the scene's path into the build index that Play needs.
 */
using Tiptoe.Game.Tests.Flows;

namespace Tiptoe.Game.Tests.Bot;

/// <summary>The bot in the first house: a plan that goes wrong says which step and why, and a plan plays the same every time.</summary>
public class PlanBotTests
{
    private const string House = "scenes/house1";

    /// <summary>
    /// The step number counts from 1 and names the step under way when the plan failed or the
    /// player was caught. It is null when the steps all ran and no outcome followed. A win that was
    /// expected but ended in gameOver fails, and so does an expected gameOver that does not come.
    /// </summary>
    [Theory]
    [InlineData("seen on the way", "win", """[ { "go": [3.7, -2.5] }, { "go": "/Pro" }, { "cutscene": true } ]""", "gameOver", 2, "the Pro saw the player")]
    [InlineData("no such object", "win", """[ { "go": "/Items/Nowhere" } ]""", null, 1, "the scene has no object /Items/Nowhere")]
    [InlineData("nothing to take", "win", """[ { "go": [0, -2.4] }, { "take": "banana" } ]""", null, 2, "no take button came")]
    [InlineData("another item offered", "win", """[ { "go": "/Items/Banana" }, { "take": "whoopee" } ]""", null, 2, "the take button offers banana, not whoopee")]
    [InlineData("nothing carried to choose", "win", """[ { "go": "/PrankPlaces/Banana" }, { "choose": "banana" } ]""", null, 2, "the player carries no banana to choose (carries nothing)")]
    [InlineData("a wait that never holds", "win", """[ { "wait": { "pranks": 1 }, "timeout": 2, "note": "nothing is set" } ]""", null, 1, "it never held (at 2.0 s the player at [0.00, -3.30], the Pro at")]
    [InlineData("a way the cone covers", "win", """[ { "wait": { "clearTo": "/Pro" }, "timeout": 1 } ]""", null, 1, "it never held")]
    [InlineData("a clear way, then nothing happens", "win", """[ { "wait": { "clearTo": "/Items/Banana", "hidden": false }, "timeout": 1 } ]""", null, null, "no outcome 2 s after the last step")]
    [InlineData("caught when the plan expects to win", "win", """[ { "go": [3.7, -2.5] }, { "go": "/Pro" } ]""", "gameOver", 2, "the Pro saw the player")]
    [InlineData("never caught when the plan expects it", "gameOver", """[ { "go": "/Items/Banana" } ]""", null, null, "no outcome 2 s after the last step")]
    public void APlanThatGoesWrong_Fails_NamingTheStep_AndWhy(string why, string expect, string steps, string? outcome, int? step, string failure)
    {
        using var w = new TestWorld();
        // The plan's own timeout of 2 s is the wait for an outcome after the last step; a step
        // sets its own. The case's name doubles as the plan's name.
        var plan = PlayPlan.Parse($$"""{ "scene": "{{House}}", "expect": "{{expect}}", "timeout": 2, "steps": {{steps}} }""", why);

        var (result, _) = LevelPlanTests.Play(w, plan, LevelPlanTests.BuildIndexOf(w.Content, House));

        Assert.False(result.Passed, why);
        Assert.Equal(outcome, result.Outcome);
        Assert.Equal(step, result.FailedStep?.Number);
        Assert.Contains(failure, result.Failure);
        // A game that ended against the plan is lost; one without an outcome is failed.
        Assert.Equal(outcome == null ? "failed" : "lost", result.Verdict);
    }

    [Fact]
    public void ThePlayedPlan_EndsAtTheSameMoment_EveryRun()
    {
        var times = new List<float>();
        for (var run = 0; run < 2; run++)
        {
            // Each run gets a new world, and the two times are then compared exactly, without a
            // tolerance.
            using var w = new TestWorld();
            var plan = PlayPlan.Load(Path.Combine(w.Content.Root, "plans", "tutorial1.plan.json"));
            var (result, _) = LevelPlanTests.Play(w, plan, LevelPlanTests.BuildIndexOf(w.Content, plan.Scene));
            Assert.True(result.Passed, result.Summary(TimeSpan.Zero));
            times.Add(result.SimulatedSeconds);
        }

        Assert.Equal(times[0], times[1]);
    }
}
