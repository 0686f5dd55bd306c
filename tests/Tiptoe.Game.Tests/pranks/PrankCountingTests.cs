/*
 * Checks that the prank counter counts finished cutscenes, shows them as done/total and broadcasts
 * the win when the count reaches the total. Counting builds the UI prefab around given pranks and
 * writes counts and wins into one list, Heard, so their order can be compared. Finish plays a very
 * short cutscene to its end.
 */
using Tiptoe.Engine.UI;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>The prank counter of the UI prefab, counting finished cutscenes, and the text it shows.</summary>
public class PrankCountingTests
{
    private sealed class Counting
    {
        public Counting(TestWorld w, params Prank[] pranks)
        {
            // The pranks must already exist, because the prefab's _pranks list is filled with
            // their scene paths.
            var paths = Fragment.Paths(pranks);
            var ui = w.Build($$"""
                { "name": "UI", "components": [ { "type": "Canvas" } ], "children": [
                    { "prefab": "prefabs/ui/prank-counter", "name": "PrankCounter", "set": { ":PrankCounter": { "_pranks": [{{paths}}] } } } ] }
                """);
            Counter = ui.Find("PrankCounter")!.GetComponent<PrankCounter>();
            Text = ui.Find("PrankCounter/Count")!.GetComponent<Text>();
            // The handler reads the counter while the event runs, so each entry shows that the
            // count was raised before the event.
            Counter.onPrankFinishedEvent.Add(() => Heard.Add("counted " + Counter.SuccesPrankCount));
            Messenger.AddListener(GameEvents.win, () => Heard.Add("win"));
            w.Frames(1);
        }

        public PrankCounter Counter { get; }

        public Text Text { get; }

        public List<string> Heard { get; } = new();
    }

    private static void Finish(TestWorld w, Prank prank)
    {
        // A prank's object is inactive once its film has ended, so it is switched on again here;
        // this is what lets a prank be played twice.
        prank.SceneObject.SetActive(true);
        prank.StartCutScene();
        // 0.3 s is three times the length of the 0.1 s films used here, so the end is reached and
        // counted before returning.
        w.Advance(0.3f);
    }

    [Fact]
    public void ThreePranks_AreCountedAsTheirCutscenesEnd_AndWinIsBroadcastOnceRightAfterTheThird()
    {
        using var w = new TestWorld();
        var pranks = new[] { MakePrank(w, 0.1f), MakePrank(w, 0.1f), MakePrank(w, 0.1f) };
        var c = new Counting(w, pranks);
        Assert.Equal("0/3", c.Text.text);

        // The pranks finish in a different order than listed, since only their number matters.
        Finish(w, pranks[1]);
        Assert.Equal("1/3", c.Text.text);
        Finish(w, pranks[0]);
        Finish(w, pranks[2]);
        Assert.Equal("3/3", c.Text.text);

        // A cutscene played again later counts, but does not win again.
        Finish(w, pranks[2]);
        // The win stands directly after the third count. The fourth count goes beyond the total of
        // 3 and brings no second win.
        Assert.Equal(new[] { "counted 1", "counted 2", "counted 3", "win", "counted 4" }, c.Heard);
        Assert.Equal(3, c.Counter.PranksCount);
    }

    [Fact]
    public void ALevelWithoutPranks_ShowsNoneOfNone_AndNeverWins()
    {
        using var w = new TestWorld();
        // With an empty list the count equals the total from the start, 0 of 0, and this must not
        // be taken for a win.
        var c = new Counting(w);
        w.Advance(1f);

        Assert.Equal("0/0", c.Text.text);
        Assert.Empty(c.Heard);
    }

    [Fact]
    public void APrankListedTwice_CountsTwicePerEnd()
    {
        using var w = new TestWorld();
        var prank = MakePrank(w, 0.1f);
        var c = new Counting(w, prank, prank);

        Finish(w, prank);

        // Each entry in the list counts for itself: one film's end raises the count to 1 and then
        // 2, which is the total, so the win follows at once.
        Assert.Equal(new[] { "counted 1", "counted 2", "win" }, c.Heard);
        Assert.Equal("2/2", c.Text.text);
    }
}
