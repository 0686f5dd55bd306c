/*
 * Tests the reading of play plans without running a game. Parse takes the JSON text and a name for
 * its messages; Load takes a file's path and, here, such a name as well. One good plan covers the
 * kinds of step and a wait with several conditions. A table of faulty plans checks that the error
 * names the file, the step where there is one, and the fault, and a last test covers a file that
 * cannot be read. The faults tested here come out as PlanFormatException.
 */
using System.Numerics;

namespace Tiptoe.Game.Tests.Bot;

public class PlayPlanTests
{
    [Fact]
    public void Parse_AGoodPlan_ReadsEveryStep_WithItsTarget_Condition_Timeout_AndNote()
    {
        var plan = PlayPlan.Parse(
            """
            // comments and trailing commas are allowed, as in every content file
            { "scene": "scenes/house1", "expect": "win", "timeout": 30, "steps": [
                { "go": "/Items/Banana", "note": "the hall is empty" },
                { "go": [2.5, -1] , "timeout": 4 },
                { "take": "banana" },
                { "choose": "banana" },
                { "wait": { "proIn": "Bedroom", "pranks": 1, "proNear": "/Bedroom/Bed", "within": 2, "clearTo": [1, 2], "offered": "prank", "hidden": false } },
                { "cutscene": true },
            ] }
            """,
            "plans/x.plan.json");

        // The plan's timeout of 30 becomes OutcomeTimeout, apart from a step's own timeout such as
        // the 4 in step 2.
        Assert.Equal(("scenes/house1", "win", 30f, 6), (plan.Scene, plan.Expect, plan.OutcomeTimeout, plan.Steps.Count));
        Assert.Equal(new[] { PlanStepKind.Go, PlanStepKind.Go, PlanStepKind.Take, PlanStepKind.Choose, PlanStepKind.Wait, PlanStepKind.Cutscene }, plan.Steps.Select(s => s.Kind));
        // Numbers start at 1, so step n sits at index n - 1: Steps[1] prints as step 2 below.
        Assert.Equal(Enumerable.Range(1, 6), plan.Steps.Select(s => s.Number));
        Assert.Equal(("/Items/Banana", "the hall is empty"), (plan.Steps[0].Target!.Path, plan.Steps[0].Note));
        // A target given as a point has a null Path; [2.5, -1] becomes the vector (2.5, -1).
        Assert.Equal((null, new Vector2(2.5f, -1f), 4f), (plan.Steps[1].Target!.Path, plan.Steps[1].Target!.Point, plan.Steps[1].Timeout));
        Assert.Equal("banana", plan.Steps[3].Item);
        var c = plan.Steps[4].Condition!;
        // One wait can hold several conditions. A target inside it may be a path, as in proNear,
        // or a point, as in clearTo, and within goes with proNear.
        Assert.Equal((Room.Bedroom, 1, "/Bedroom/Bed", 2f, new Vector2(1f, 2f), "prank", false), (c.ProIn!.Value, c.Pranks!.Value, c.ProNear!.Path, c.Within, c.ClearTo!.Point, c.Offered, c.Hidden!.Value));
        // A condition left out stays null, which tells it from one that is set to false, as hidden
        // is here.
        Assert.Null(c.ProNotIn);
        Assert.Equal("step 2 (go [2.5, -1])", plan.Steps[1].ToString());
    }

    /// <summary>
    /// The rows go from the whole text to the plan's own fields, then to the steps and the inside
    /// of a wait. Unknown fields are refused in the plan and in a step, so a slip such as walk is
    /// reported, not skipped. Edges are covered too: -1 pranks and a timeout of 0 are out of range,
    /// a point of three numbers or a path without its leading slash is no target, and cutscene
    /// cannot be false. The room "3" is refused, though .NET's enum parsing accepts number strings.
    /// </summary>
    [Theory]
    [InlineData("{ \"scene\": ", "plans/x.plan.json: bad JSON at line 1")]
    [InlineData("[]", "plans/x.plan.json: a plan is an object")]
    [InlineData("{ \"expect\": \"win\", \"steps\": [ { \"cutscene\": true } ] }", "plans/x.plan.json: \"scene\" is missing")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"lose\", \"steps\": [ { \"cutscene\": true } ] }", "\"expect\" is \"lose\"; it is \"win\" or \"gameOver\"")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [] }", "\"steps\" is a list of at least one step")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"cutscene\": true } ], \"level\": 2 }", "plans/x.plan.json: unknown field \"level\"")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"cutscene\": true }, { \"go\": \"/A\", \"take\": \"banana\" } ] }", "plans/x.plan.json: step 2: a step does one thing: one of \"go\", \"take\", \"choose\", \"wait\", \"cutscene\", not go and take")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"walk\": \"/A\" } ] }", "plans/x.plan.json: step 1: unknown field \"walk\"")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"go\": \"Items/Banana\" } ] }", "step 1: \"go\": is an object's path")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"go\": [1, 2, 3] } ] }", "step 1: \"go\": is an object's path")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"take\": \"\" } ] }", "step 1: \"take\": is a text")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": { \"proIn\": \"Attic\" } } ] }", "step 1: \"wait\".proIn: \"Attic\" is no room; the rooms are Hall, LivingRoom, Kitchen, Bathroom, Bedroom, Workshop")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": { \"proIn\": \"3\" } } ] }", "\"3\" is no room")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": { \"offered\": \"door\" } } ] }", "step 1: \"wait\".offered: is \"door\"; it is \"take\" or \"prank\"")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": { \"within\": 2 } } ] }", "step 1: \"wait\".within: goes with \"proNear\" or \"proAway\"")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": {} } ] }", "step 1: \"wait\": is an object of what to wait for")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": { \"pranks\": -1 } } ] }", "\"wait\".pranks: is a whole number of 0 or more")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"wait\": { \"hidden\": 1 } } ] }", "\"wait\".hidden: is true or false")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"cutscene\": true, \"timeout\": 0 } ] }", "step 1: \"timeout\": is a number above 0")]
    [InlineData("{ \"scene\": \"scenes/a\", \"expect\": \"win\", \"steps\": [ { \"cutscene\": false } ] }", "step 1: \"cutscene\": is true")]
    public void Parse_AFaultyPlan_ThrowsNamingTheFile_TheStep_AndTheFault(string text, string expected)
    {
        // Assert.Throws wants this exact type, so a JSON exception leaking out of Parse would fail
        // the test.
        var e = Assert.Throws<PlanFormatException>(() => PlayPlan.Parse(text, "plans/x.plan.json"));

        // The file's name has to lead the message; the expected part may stand further on, after
        // the step.
        Assert.StartsWith("plans/x.plan.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Load_AMissingFile_ThrowsNamingIt()
    {
        // The folder does not exist, so the read itself fails, and that must come out as a
        // PlanFormatException rather than an IO exception. The message carries the second argument
        // as the plan's name, not the real path under the temp folder.
        var e = Assert.Throws<PlanFormatException>(() => PlayPlan.Load(Path.Combine(Path.GetTempPath(), "no-such-folder-tiptoe", "a.plan.json"), "plans/a.plan.json"));

        Assert.StartsWith("plans/a.plan.json: the plan cannot be read", e.Message);
    }
}
