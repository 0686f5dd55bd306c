/*
 * Checks which of four guide markers a TutorialSecondLevel component shows as items are taken and
 * pranks are set, and how a TutorialArrow draws its line. The first three tests build a Second,
 * call Start, then drive the component through TutorialStage.Take and by invoking onPrankSetEvent
 * on a place. They read the markers through Shown with no frame run in between, so the component
 * has to react within the call itself. The last test uses no tutorial and sets up its own floor,
 * obstacle, target and guide.
 */
using System.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Game.Tests.Player;

namespace Tiptoe.Game.Tests.Screens;

public class TutorialSecondLevelTests
{
    private sealed class Second
    {
        public Second(TestWorld w)
        {
            Stage = new TutorialStage(w);
            Items2 = new[] { Stage.Item(Items.Banana), Stage.Item(Items.Glue) };
            Places = new[] { Stage.Place(Items.Banana), Stage.Place(Items.Glue) };
            Arrows = Stage.Objects("Arrow", 4);
            // The JSON embeds scene paths, so the items, places and arrows must exist before it is
            // written. The object is built inactive, and Start activates it once the stage is
            // complete.
            Obj = w.Build($$"""
                { "name": "Tutorial", "active": false, "components": [ { "type": "TutorialSecondLevel",
                    "_pickableItems": [{{Fragment.Paths(Items2)}}], "_prankPlaces": [{{Fragment.Paths(Places)}}],
                    "_arrows": [{{Fragment.Paths(Arrows)}}], "_fridge": {{Fragment.Path(Stage.Fridge)}}, "_pro": {{Fragment.Path(Stage.Fixture.Pro)}} } ] }
                """);
        }

        public TutorialStage Stage { get; }

        public PickableItem[] Items2 { get; }

        public PrankPlace[] Places { get; }

        public SceneObject[] Arrows { get; }

        public SceneObject Obj { get; }

        /// <summary>
        /// The indexes follow _arrows: 0 leads to the first item, 1 to its place, 2 to the second
        /// item and 3 to its place.
        /// </summary>
        public bool[] Shown => Arrows.Select(a => a.ActiveSelf).ToArray();

        public void Start()
        {
            Obj.SetActive(true);
            Stage.World.Frames(1);
        }
    }

    [Fact]
    public void TheGuidesLeadFromItemToPlace_AndThePro_SetsOffFourSecondsAfterTheFirstPrank()
    {
        using var w = new TestWorld();
        var t = new Second(w);
        t.Start();
        Assert.Equal(new[] { true, false, false, false }, t.Shown);

        t.Stage.Take(t.Items2[0]);
        Assert.Equal(new[] { false, true, false, false }, t.Shown);
        t.Places[0].onPrankSetEvent.Invoke();
        Assert.Equal(new[] { false, false, true, false }, t.Shown);
        Assert.Equal(10f, t.Stage.Fridge.InteractionTime);

        t.Stage.Take(t.Items2[1]);
        Assert.Equal(new[] { false, false, false, true }, t.Shown);
        t.Places[1].onPrankSetEvent.Invoke();
        Assert.Equal(new[] { false, false, false, false }, t.Shown);

        // The clock has not moved since Start, so these checks fall 3.9 s and 4.1 s after the
        // pranks, either side of the four-second delay.
        w.Advance(3.9f);
        Assert.Same(t.Stage.Sofa, t.Stage.ProTarget);
        w.Advance(0.2f);
        Assert.Same(t.Stage.Fridge, t.Stage.ProTarget);
    }

    [Fact]
    public void TakingTheSecondItemFirst_SkipsItsGuide_AndShowsTheLastGuideRightAfterTheFirstPrank()
    {
        using var w = new TestWorld();
        var t = new Second(w);
        t.Start();
        t.Stage.Take(t.Items2[1]);
        t.Stage.Take(t.Items2[0]);

        // The second item is already in the bag and inactive, so guide 2 has nothing to lead to
        // and guide 3 comes on at once.
        t.Places[0].onPrankSetEvent.Invoke();

        Assert.Equal(new[] { false, false, false, true }, t.Shown);
    }

    [Fact]
    public void WithTheSecondItemTakenAndItsPlaceGone_TheLastGuidesStayOff()
    {
        using var w = new TestWorld();
        var t = new Second(w);
        t.Start();
        t.Stage.Take(t.Items2[1]);
        // With the place inactive as well, neither guide 2 nor guide 3 has a goal left.
        t.Places[1].SceneObject.SetActive(false);
        t.Stage.Take(t.Items2[0]);

        t.Places[0].onPrankSetEvent.Invoke();

        Assert.Equal(new[] { false, false, false, false }, t.Shown);
    }

    [Fact]
    public void TheGuideLine_RunsFromTheTargetBackToTheGuide_RoundAnObstacle_AndKeepsItsPointsWhenNoPathIsFound()
    {
        using var w = new TestWorld();
        var f = new Pro.ProFixture(w);
        f.Floor();
        // The obstacle lies across the straight way from the guide at the origin to the target at
        // z = 5. The line has to bend, which takes at least one point besides its two ends.
        f.Obstacle(new Vector3(0f, 1f, 2.5f), new Vector3(6f, 2f, 1f), layer: 0);
        f.Build(new Vector3(8f, 0f, -8f), new[] { f.Target("Spot", new Vector3(8f, 0f, -6f), 1f) });
        var target = new SceneObject("Target");
        target.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        w.Scene.AddRoot(target);
        var guide = new SceneObject("Guide");
        guide.SetActive(false);
        var line = guide.AddComponent<LineRenderer>();
        var arrow = guide.AddComponent<TutorialArrow>();
        arrow.SetTarget(target);
        w.Scene.AddRoot(guide);
        guide.SetActive(true);
        w.Frames(2);

        Assert.True(line.positionCount >= 3, $"{line.positionCount} points");
        Assert.True(Vector3.Distance(line.GetPosition(0), target.Transform.Position) < 0.3f);
        Assert.True(Vector3.Distance(line.GetPosition(line.positionCount - 1), Vector3.Zero) < 0.3f);

        // ToArray copies the points, so the comparison below fails if the line is cleared or
        // redrawn. The two ends are then put 1000 units apart so that no path is found.
        var before = line.Positions.ToArray();
        target.Transform.Position = new Vector3(0f, 0f, 500f);
        guide.Transform.Position = new Vector3(0f, 0f, -500f);
        w.Frames(1);

        Assert.Equal(before, line.Positions.ToArray());
    }
}
