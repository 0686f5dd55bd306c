/*
 * Follows a tutorial through its chain of steps: move, take the item, set the prank, pass the
 * door. The nested First class builds the stage, the tips, the arrows and the tutorial component,
 * and shows their state as arrays of flags. The tests trigger steps through the stage or through
 * events, then compare those arrays and the analytics events sent so far. The last two look at
 * what follows the door, when the pro is sent from the sofa to the fridge after a delay.
 */
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Game.Tests.Player;

namespace Tiptoe.Game.Tests.Screens;

public class TutorailTests
{
    /// <summary>
    /// Wires one tutorial to the objects it watches and switches, so that each test begins at the
    /// first tip with the chain not yet moved.
    /// </summary>
    private sealed class First
    {
        public First(TestWorld w)
        {
            Stage = new TutorialStage(w);
            // A fresh instance for each test starts with nothing sent, so Sent can be compared as
            // a whole list.
            Analytics.Current = new Analytics(null);
            // Four tips in chain order: the first is made by itself and the other three as a
            // group, so index 0 is the tip about moving.
            Tips = new[] { Stage.Object("TipFirst") }.Concat(Stage.Objects("Tip", 3)).ToArray();
            Arrows = Stage.Objects("Arrow", 3);
            Item = Stage.Item(Items.Banana);
            Place = Stage.Place(Items.Banana);
            Maket = Stage.Screen("Idle", "Default", "YouTubeStart");
            var canvas = Stage.Screen("Idle", "GameCanvasStart");
            var o = w.Build($$"""
                { "name": "Tutorial", "active": false, "components": [ { "type": "Tutorail",
                    "_maket": {{Fragment.Path(Maket)}}, "_gameCanvas": {{Fragment.Path(canvas)}},
                    "_tip1": {{Fragment.Path(Tips[0])}}, "_tip2": {{Fragment.Path(Tips[1])}}, "_tip3": {{Fragment.Path(Tips[2])}}, "_tip4": {{Fragment.Path(Tips[3])}},
                    "_arrows": [{{Fragment.Paths(Arrows)}}], "_pickableItem": {{Fragment.Path(Item)}}, "_prankPlace": {{Fragment.Path(Place)}},
                    "_prank": {{Fragment.Path(Stage.Prank)}}, "_door": {{Fragment.Path(Stage.Door)}}, "_pro": {{Fragment.Path(Stage.Fixture.Pro)}},
                    "_interactionObject": {{Fragment.Path(Stage.Fridge)}}, "_player": {{Fragment.Path(Stage.Fixture.Player)}} } ] }
                """);
            Tutorial = o.GetComponent<Tutorail>();
            // The tutorial is built inactive and switched on here, once its references are set;
            // the frame lets it start before a test acts.
            o.SetActive(true);
            w.Frames(1);
        }

        public TutorialStage Stage { get; }

        public SceneObject[] Tips { get; }

        public SceneObject[] Arrows { get; }

        public PickableItem Item { get; }

        public PrankPlace Place { get; }

        public Tiptoe.Engine.Animation.Animator Maket { get; }

        public Tutorail Tutorial { get; }

        /// <summary>
        /// Read anew from the scene at each call, so the same property can be compared after every
        /// step.
        /// </summary>
        public bool[] TipsShown => Tips.Select(t => t.ActiveSelf).ToArray();

        public bool[] ArrowsShown => Arrows.Select(a => a.ActiveSelf).ToArray();

        /// <summary>Runs the chain to the door: moved, item taken, prank set, door passed.</summary>
        public void ToTheDoor()
        {
            // HideTip stands in for the first movement, as both lead to the second tip. The order
            // below matters, because each step is expected to begin where the one before it ended.
            Tutorial.HideTip();
            Stage.Take(Item);
            Place.onPrankSetEvent.Invoke();
            Stage.PassDoor();
        }
    }

    [Fact]
    public void TheChain_SwitchesTipsAndGuides_AndReportsEachStepOnce()
    {
        using var w = new TestWorld();
        var t = new First(w);
        Assert.Equal("Default", t.Maket.GetCurrentStateInfo().Name);

        t.Stage.Fixture.MovePlayer(new Vector3(40.5f, 0f, 40f));
        Assert.Equal(new[] { false, true, false, false }, t.TipsShown);
        // Arrows run one step behind the tips: the first tip has no arrow, so tip 2 comes with
        // arrow 1.
        Assert.Equal(new[] { true, false, false }, t.ArrowsShown);
        Assert.Equal("YouTubeStart", t.Maket.GetCurrentStateInfo().Name);

        t.Stage.Take(t.Item);
        Assert.Equal(new[] { false, false, true, false }, t.TipsShown);
        Assert.Equal(new[] { false, true, false }, t.ArrowsShown);

        t.Place.onPrankSetEvent.Invoke();
        Assert.Equal(new[] { false, false, false, true }, t.TipsShown);
        Assert.Equal(new[] { false, false, true }, t.ArrowsShown);

        // Several colliders leave the door volume in one step: the step runs once.
        t.Stage.PassDoor();
        t.Stage.PassDoor();
        t.Stage.PassDoor();
        Assert.Equal(new[] { false, false, false, false }, t.TipsShown);
        Assert.Equal(8f, t.Stage.Fridge.InteractionTime);
        // Four names for six triggers: the three passes through the door must add a single
        // Tutorial_4.
        Assert.Equal(new[] { "Tutorial_1", "Tutorial_2", "Tutorial_3", "Tutorial_4" }, Analytics.Current.Sent);
    }

    [Fact]
    public void HideTip_FromAScreenControl_AfterTheFirstTip_DoesNothing_AndMovingWithTheTipHiddenStartsNothing()
    {
        using var w = new TestWorld();
        var t = new First(w);
        t.Tutorial.HideTip();
        // The first tip is already gone, so neither this move nor the second HideTip may send
        // anything; taking the item then gives Tutorial_2 as the next event.
        t.Stage.Fixture.MovePlayer(new Vector3(41f, 0f, 40f));
        t.Tutorial.HideTip();

        t.Stage.Take(t.Item);

        Assert.Equal(new[] { "Tutorial_1", "Tutorial_2" }, Analytics.Current.Sent);
        Assert.Equal(1, t.Item.onDisableEvent.Count);
    }

    [Fact]
    public void AnItemSwitchedOffWithoutBeingTaken_AsAtTheSceneEnd_IsNoTutorialStep()
    {
        using var w = new TestWorld();
        var t = new First(w);
        t.Tutorial.HideTip();

        // Switches the object off directly instead of taking it. The chain must stay at the second
        // tip and the first arrow, with no new event.
        t.Item.SceneObject.SetActive(false);

        Assert.Equal(new[] { "Tutorial_1" }, Analytics.Current.Sent);
        Assert.Equal(new[] { false, true, false, false }, t.TipsShown);
        Assert.Equal(new[] { true, false, false }, t.ArrowsShown);
    }

    [Fact]
    public void ThePro_IsSentOn_OneSecondOfGameTimeAfterTheDoor_AndAPauseHoldsIt()
    {
        using var w = new TestWorld();
        var t = new First(w);
        Assert.Same(t.Stage.Sofa, t.Stage.ProTarget);
        t.ToTheDoor();

        // The wait counts game time alone: 0.5, then 2 seconds at scale zero that add nothing,
        // then 0.4 makes 0.9 and the target is still the sofa. The final 0.2 makes 1.1, past the
        // one second.
        w.Advance(0.5f);
        Time.TimeScale = 0f;
        w.Advance(2f);
        Assert.Same(t.Stage.Sofa, t.Stage.ProTarget);
        Time.TimeScale = 1f;
        w.Advance(0.4f);
        Assert.Same(t.Stage.Sofa, t.Stage.ProTarget);
        w.Advance(0.2f);

        Assert.Same(t.Stage.Fridge, t.Stage.ProTarget);
    }

    [Fact]
    public void AProChasingThePlayer_IsNotPulledBackToItsRoute()
    {
        using var w = new TestWorld();
        var t = new First(w);
        t.ToTheDoor();
        // Puts the player where the pro finds them while the one-second wait is still running;
        // "found" confirms that the chase began.
        t.Stage.Fixture.MovePlayer(new Vector3(0f, 0f, 2.5f));
        w.Advance(0.3f);
        Assert.Contains("found", t.Stage.Fixture.Heard);

        // Brings the time since the door to 1.3 seconds, so the moment for sending the pro on has
        // passed. The chase must keep its target, and the route must still point to the sofa.
        w.Advance(1f);

        Assert.Same(t.Stage.Fixture.Player.Transform, t.Stage.Fixture.Pro.CurrentTransformTarget);
        Assert.Same(t.Stage.Sofa, t.Stage.ProTarget);
    }
}
