/*
 * Drives the Pro through its route, pranks, chases and catches, and reads the state machine after
 * each. ProFixture places targets and pranks, then Build starts the Pro with them; MovePro and
 * MovePlayer put bodies into contact, and Steps lets time run. The Pro walks to the current
 * target, serves it in an InteractionState for the target's time, then advances. Detection, a
 * prank or a win breaks into that cycle, so many tests step past the moment when the old advance
 * was due and check that it did not happen. The flag _canInteractive gates whether contacts with
 * targets count.
 */
using System.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;

namespace Tiptoe.Game.Tests.Pro;

public class ProBehaviourTests
{
    /// <summary>
    /// Six behind the origin, where most targets stand, so a test begins with the Pro walking and
    /// touching nothing.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0f, -6f);

    /// <summary>
    /// Reads the animator on the target itself, whose bool is true from the Pro's entry to its
    /// exit.
    /// </summary>
    private static bool Interacting(InteractionObject target) => target.GetComponent<Tiptoe.Engine.Animation.Animator>().GetBool("Interact");

    [Theory]
    [InlineData(3, "A B C A B C A")]
    [InlineData(1, "A A A")]
    public void TheRoute_ServesItsTargetsInOrder_AndWrapsToTheFirst(int length, string expected)
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        // A route of one target keeps A alone, and each further call must wrap straight back to
        // it.
        var route = new[] { "A", "B", "C" }.Take(length).Select((n, i) => f.Target(n, new Vector3(i * 3f, 0f, 0f), 1f)).ToArray();
        var targets = Fragment.Paths(route);
        var scenario = w.Build($$"""{ "name": "Route", "components": [ { "type": "LevelScenario", "_interactionTargets": [{{targets}}] } ] }""").GetComponent<LevelScenario>();

        // Runs lazily: GetNextTarget is called as the join below walks the sequence, and each call
        // moves the route on. Walking it a second time would serve further targets.
        var served = expected.Split(' ').Select(_ => scenario.GetNextTarget().SceneObject.Name);

        Assert.Equal(expected, string.Join(' ', served));
    }

    [Fact]
    public void TouchingTheCurrentTarget_StopsThePro_InTheTargetsPoseAndAnimation_ForItsTime_ThenItWalksToTheNext()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        f.Build(Start, new[] { a, b });
        Assert.IsType<ProWalkingState>(f.CurrentState);
        Assert.Equal("Running", f.StateName);
        Assert.Same(a.Transform, f.Pro.CurrentTransformTarget);

        // Close to A but not in its exact pose, so the snap to PositionTransform checked below has
        // something to correct.
        f.MovePro(new Vector3(0f, 0f, -0.2f));

        Assert.IsType<InteractionState>(f.CurrentState);
        Assert.Equal("AAnim", f.StateName);
        Assert.False(f.Animator.GetBool("IsMoving"));
        Assert.True(f.Pro.NavigationAgent.IsStopped);
        Assert.True(Vector3.Distance(a.PositionTransform!.Position, f.Pro.Transform.Position) < 1e-4f);
        // A dot product near 1 means the rotations differ by less than about 1.6°.
        Assert.True(Quaternion.Dot(a.PositionTransform.Rotation, f.Pro.Transform.Rotation) > 0.9999f);
        Assert.True(Interacting(a));

        // Forty steps fall short of the target's one second, and the twelve after them go past it.
        // Together they bracket the moment of the advance.
        f.Steps(40);
        Assert.IsType<InteractionState>(f.CurrentState);
        f.Steps(12);

        Assert.IsType<ProWalkingState>(f.CurrentState);
        Assert.Same(b, f.CurrentTarget);
        Assert.Same(b.Transform, f.Pro.CurrentTransformTarget);
        Assert.False(Interacting(a));
        Assert.False(f.Pro.NavigationAgent.IsStopped);
        Assert.Equal("Running", f.StateName);
        Assert.True(f.Animator.GetBool("IsMoving"));
    }

    [Fact]
    public void TheCurrentTargetsSecondObject_ServesTheTarget_WithItsOwnAnimationPoseTimeAndReactions()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        // Made before A, whose field names it by path.
        var second = f.Target("Second", new Vector3(-4f, 0f, 0f), 0.5f);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 3f, fields: """ "_secondObject": "/Second" """);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        f.Build(Start, new[] { a, b });

        // The Pro touches the second object, 4 away from A, and this must count as reaching A.
        f.MovePro(new Vector3(-4f, 0f, 0f));

        Assert.Equal("SecondAnim", f.StateName);
        Assert.True(Vector3.Distance(second.PositionTransform!.Position, f.Pro.Transform.Position) < 1e-4f);
        Assert.True(Interacting(second));
        Assert.False(Interacting(a));
        // Thirty steps cover the second object's 0.5 s but not A's 3 s, so finishing here shows
        // whose time was used.
        f.Steps(30);
        Assert.False(Interacting(second));
        // The route moves on to B, so A itself is not visited afterwards.
        Assert.Same(b, f.CurrentTarget);
    }

    [Theory]
    [InlineData("another target", true)]
    [InlineData("the current target while not interactive", false)]
    public void AContactThatDoesNotCount_ChangesNothing(string what, bool interactive)
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        f.Build(Start, new[] { a, b });
        // Set after Build, so the Pro starts its route as usual and just the later contact is
        // affected.
        f.Pro._canInteractive = interactive;

        // In one case the Pro touches B while A is due, in the other it touches A with the flag
        // off. Both leave it walking to A.
        f.MovePro(what == "another target" ? new Vector3(5f, 0f, 0f) : Vector3.Zero);

        Assert.IsType<ProWalkingState>(f.CurrentState);
        Assert.Same(a, f.CurrentTarget);
        Assert.False(Interacting(a) || Interacting(b));
    }

    [Fact]
    public void ASecondContactWithTheTarget_WhileServingIt_IsIgnored()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        f.Build(Start, new[] { a, b });
        f.MovePro(Vector3.Zero);

        // Leaves A and comes back, which makes a fresh contact while the first service is still
        // running.
        f.MovePro(new Vector3(0f, 0f, -3f));
        f.MovePro(Vector3.Zero);

        Assert.IsType<InteractionState>(f.CurrentState);
        Assert.True(Interacting(a));
        Assert.Empty(w.Errors);
        f.Steps(50);
        // The route advanced once: with two targets, a second advance would have wrapped to A.
        Assert.Same(b, f.CurrentTarget);
        Assert.IsType<ProWalkingState>(f.CurrentState);
    }

    [Fact]
    public void AOneTargetRoute_ServesItsTargetAgainAtOnce_WhileTheProStillStandsInIt()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f, fields: """ "_onEnterEvent": [ { "target": "/A:EnterCounter", "method": "Count" } ] """, components: """{ "type": "EnterCounter" }""");
        var enters = 0;
        // The counter is wired up before Build starts the Pro, so the first entry is counted too.
        a.GetComponent<EnterCounter>().Counted = () => enters++;
        f.Build(Start, new[] { a });
        f.MovePro(Vector3.Zero);

        // Just past A's one second: the first service has ended and the next has begun. The Pro
        // has not left A, so no new contact can have started it.
        f.Steps(52);

        // One entry for the contact and one for the service that followed without it.
        Assert.Equal(2, enters);
        Assert.IsType<InteractionState>(f.CurrentState);
        Assert.True(Interacting(a));
    }

    [Fact]
    public void ConsecutiveTargetsThatOverlap_TheNextIsReachedAtOnce()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        // Half a unit from A, so the Pro already stands in B when A's time is over and gets no new
        // contact with it.
        var b = f.Target("B", new Vector3(0.5f, 0f, 0f), 1f);
        f.Build(Start, new[] { a, b });
        f.MovePro(Vector3.Zero);

        f.Steps(52);

        Assert.Equal("BAnim", f.StateName);
        Assert.IsType<InteractionState>(f.CurrentState);
        Assert.True(Interacting(b));
    }

    [Fact]
    public void ADetectionDuringAnInteraction_EndsIt_CancelsTheAdvance_AndTheProRunsToThePlayerAndCatchesIt()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        f.Floor();
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        f.Build(Start, new[] { a, b });
        f.MovePro(Vector3.Zero);
        Assert.True(Interacting(a));

        // Three ahead of the Pro, inside the forward radius of 5 and too far for a catch.
        f.MovePlayer(f.Pro.Transform.Position + (f.Pro.Transform.Forward * 3f), steps: 5);

        Assert.Equal(new[] { "found", "player detected" }, f.Heard);
        Assert.False(Interacting(a));
        Assert.IsType<ProWalkingState>(f.CurrentState);
        Assert.Same(f.Player.Transform, f.Pro.CurrentTransformTarget);
        Assert.False(f.Pro.NavigationAgent.IsStopped);
        // Contacts with targets must not count during a chase, or the Pro would stop to serve one
        // on its way.
        Assert.False(f.Pro._canInteractive);

        f.Steps(150);
        Assert.Equal(new[] { "found", "player detected", "player caught" }, f.Heard);
        // The steps run well past A's one second, so an advance left pending would have made B
        // current.
        Assert.Same(a, f.CurrentTarget);
        Assert.IsType<ProIdleState>(f.CurrentState);
        Assert.True(f.Animator.GetBool("Strangling"));
        Assert.False(f.Pro._canInteractive);
        var toPlayer = Vector3.Normalize(f.Player.Transform.Position - f.Pro.Transform.Position);
        // A dot product above 0.99 means the Pro faces the player to within about 8°.
        Assert.True(Vector3.Dot(toPlayer, f.Pro.Transform.Forward) > 0.99f);
    }

    [Fact]
    public void ACatchOfAPlayerNeverSeen_SeesItFirst_AndHaltsTheAgent()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 8f), 1f);
        // Radii of 0.01 keep the player out of sight even at 0.3, so the contact alone brings the
        // catch.
        f.Build(Start, new[] { a }, viewRadius: 0.01f, backViewRadius: 0.01f);
        f.Steps(5);

        f.MovePlayer(Start + new Vector3(0.3f, 0f, 0f));

        // The catch passes through the detection first, so listeners get the same order as after a
        // chase.
        Assert.Equal(new[] { "found", "player detected", "player caught" }, f.Heard);
        Assert.False(f.View.Enabled);
        Assert.IsType<ProIdleState>(f.CurrentState);
        Assert.Equal(Vector3.Zero, f.Pro.NavigationAgent.Velocity);
        // The destination is the Pro's own place, which leaves the agent nowhere to go.
        Assert.True(Vector3.Distance(f.Pro.Transform.Position, f.Pro.NavigationAgent.Destination) < 1e-3f);
    }

    [Fact]
    public void AChasedPlayerTheAgentCannotReach_IsCaughtWhenTheAgentArrives()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        f.Floor();
        // The platform's top is at 1.5 and its near side at z = 1.5. It is on a layer outside the
        // view mask, so it does not hide the player.
        f.Obstacle(new Vector3(0f, 0.75f, 3f), new Vector3(3f, 1.5f, 3f), ProFixture.OtherLayer);
        var a = f.Target("A", new Vector3(6f, 0f, 6f), 1f);
        f.Build(Vector3.Zero, new[] { a });
        // Holds the Pro at the origin facing the platform until it has seen the player. Otherwise
        // it would set off for A first.
        f.Pro.NavigationAgent.IsStopped = true;

        // On top of the platform, √(1.5² + 3²) ≈ 3.35 from the Pro and so within its sight.
        f.MovePlayer(new Vector3(0f, 1.5f, 3f), steps: 5);
        Assert.Equal(new[] { "found", "player detected" }, f.Heard);
        f.Pro.NavigationAgent.IsStopped = false;

        f.Steps(200);

        Assert.Equal(new[] { "found", "player detected", "player caught" }, f.Heard);
        Assert.IsType<ProIdleState>(f.CurrentState);
        // Caught from the foot of the platform, out of reach of the player's capsule and catch sphere.
        var apart = f.Player.Transform.Position - f.Pro.Transform.Position;
        Assert.True(new Vector2(apart.X, apart.Z).Length() > 1.2f, $"the Pro stands at {f.Pro.Transform.Position}");
    }

    [Fact]
    public void ASetPrankOnTheWayToItsTarget_PlaysItsCutscene_ThenTheProResumesAtItsSpeedWithItsVision()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var prank = f.Prank("Peel", new Vector3(0f, 0f, -3f), 1f, a);
        f.Build(Start, new[] { a });
        // Differs from the 2.2 expected after the cutscene, so the test can tell that resuming
        // sets the speed.
        f.Pro.NavigationAgent.Speed = 3.5f;
        // A prank counts as set while its object is active.
        prank.SceneObject.SetActive(true);

        f.MovePro(new Vector3(0f, 0f, -3f));

        var director = prank.GetComponent<SequenceDirector>();
        Assert.True(director.IsPlaying);
        Assert.False(f.View.Enabled);
        Assert.False(f.Pro._canInteractive);
        Assert.IsType<ProWalkingState>(f.CurrentState);

        // Goes past the cutscene's one second, after which the prank has switched its own object
        // off.
        f.Steps(55);
        Assert.False(prank.SceneObject.ActiveSelf);
        Assert.True(f.View.Enabled);
        Assert.True(f.Pro._canInteractive);
        Assert.Equal(2.2f, f.Pro.NavigationAgent.Speed);
        Assert.IsType<ProWalkingState>(f.CurrentState);
        Assert.Same(a.Transform, f.Pro.CurrentTransformTarget);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void APrankVolume_IsIgnored_WhenNotSetOnTheCurrentTarget_OrWhileTheVisionIsOff(bool onCurrent, bool visionOn)
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        var prank = f.Prank("Peel", new Vector3(0f, 0f, -3f), 1f, onCurrent ? a : b);
        f.Build(Start, new[] { a, b });
        prank.SceneObject.SetActive(true);
        // Done before the move, since the contact is judged with the vision as it is at that
        // moment.
        f.View.Enabled = visionOn;

        f.MovePro(new Vector3(0f, 0f, -3f));

        Assert.False(prank.GetComponent<SequenceDirector>().IsPlaying);
        Assert.True(f.Pro._canInteractive);
        // An ignored prank must leave the vision as the test set it, neither switching it off nor
        // on.
        Assert.Equal(visionOn, f.View.Enabled);
    }

    [Fact]
    public void APrankSetWhereTheProServesItsTarget_PlaysWithoutThePendingAdvance_ThenTheTargetIsServedAgain()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        var prank = f.Prank("Cushion", new Vector3(0f, 0f, 0f), 3f, a);
        f.Build(Start, new[] { a, b });
        f.MovePro(Vector3.Zero);
        Assert.True(Interacting(a));

        // The Pro is already standing inside the volume when it becomes active, so the prank has
        // to start without the Pro walking in.
        prank.SceneObject.SetActive(true);
        f.Steps(2);
        Assert.True(prank.GetComponent<SequenceDirector>().IsPlaying);

        // Far past A's one second and still within the cutscene's three. A is still current, so
        // the pending advance was dropped.
        f.Steps(100);
        Assert.Same(a, f.CurrentTarget);
        Assert.True(prank.GetComponent<SequenceDirector>().IsPlaying);

        f.Steps(55);
        Assert.False(prank.SceneObject.ActiveSelf);
        Assert.Same(a, f.CurrentTarget);
        // The Pro never left A, so resuming has to serve the target it stands in without a new
        // contact.
        Assert.IsType<InteractionState>(f.CurrentState);
        Assert.True(Interacting(a));
    }

    [Fact]
    public void APlayerTouchingTheProDuringItsCutscene_IsNotCaught()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 6f), 1f);
        var prank = f.Prank("Peel", new Vector3(0f, 0f, -3f), 2f, a);
        f.Build(Start, new[] { a });
        prank.SceneObject.SetActive(true);
        f.MovePro(new Vector3(0f, 0f, -3f));

        // Near enough for a catch at other times, and the ten steps end well within the two-second
        // cutscene.
        f.MovePlayer(new Vector3(0.3f, 0f, -3f), steps: 10);

        Assert.Empty(f.Heard);
        Assert.IsType<ProWalkingState>(f.CurrentState);
    }

    [Fact]
    public void Win_StopsTheProForGood()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        f.Build(Start, new[] { a });

        // Sent while the Pro is walking, so the later checks show that it was stopped and not
        // merely idle.
        Messenger.Broadcast(GameEvents.win);
        f.Steps(5);

        Assert.False(f.Pro.Enabled);
        Assert.False(f.View.Enabled);
        Assert.IsType<ProIdleState>(f.CurrentState);
        Assert.True(f.Pro.NavigationAgent.IsStopped);
    }

    [Fact]
    public void TheWinningPranksEnd_LeavesTheProStopped_AndItsResumeDoesNothing()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 6f), 1f);
        var prank = f.Prank("Peel", new Vector3(0f, 0f, -3f), 1f, a);
        // Wins from inside the cutscene's finish event, so the win and the Pro's usual resume fall
        // together, and the win must hold.
        prank.OnCutsceneFinishEvent += () => Messenger.Broadcast(GameEvents.win);
        f.Build(Start, new[] { a });
        prank.SceneObject.SetActive(true);
        f.MovePro(new Vector3(0f, 0f, -3f));

        f.Steps(60);

        Assert.False(prank.SceneObject.ActiveSelf);
        Assert.False(f.Pro.Enabled);
        Assert.False(f.View.Enabled);
        // A resume that went through would have set this to true, as well as turning the vision
        // back on.
        Assert.False(f.Pro._canInteractive);
        Assert.IsType<ProIdleState>(f.CurrentState);
        Assert.True(f.Pro.NavigationAgent.IsStopped);
    }

    [Fact]
    public void AfterARevive_TheProWalksToTheTargetItHad_AndServesItWhenItStandsInItAlready()
    {
        using var w = new TestWorld();
        var f = new ProFixture(w);
        var a = f.Target("A", new Vector3(0f, 0f, 0f), 1f);
        var b = f.Target("B", new Vector3(5f, 0f, 0f), 1f);
        // Tiny radii keep the Pro from seeing the player at a distance, so it is caught by touch
        // at the place the test picks.
        f.Build(Start, new[] { a, b }, viewRadius: 0.01f, backViewRadius: 0.01f);
        // Lets the Pro stand in A without serving it, the situation a revive may find.
        f.Pro._canInteractive = false;
        f.MovePro(new Vector3(0f, 0f, 0.3f));
        f.MovePlayer(new Vector3(0.3f, 0f, 0.3f));
        Assert.Contains("player caught", f.Heard);
        // Taken far away before the revive, so the Pro does not catch the player again at once.
        f.MovePlayer(new Vector3(40f, 0f, 40f));

        // The revive's steps done by hand. The flag comes last, so the Pro is already walking to A
        // when contacts count again.
        f.Animator.SetBool("Strangling", false);
        f.Pro.GoToCurrentTarget();
        f.View.Enabled = true;
        f.Pro._canInteractive = true;
        Assert.Same(a.Transform, f.Pro.CurrentTransformTarget);
        Assert.IsType<ProWalkingState>(f.CurrentState);
        // No new contact happens in these steps: the Pro is served by the target it was standing
        // in all along.
        f.Steps(2);

        Assert.IsType<InteractionState>(f.CurrentState);
        Assert.Same(a, f.CurrentTarget);
        Assert.True(Interacting(a));
    }

    /// <summary>A scene callback target that counts its calls.</summary>
    public sealed class EnterCounter : Behaviour
    {
        /// <summary>
        /// Starts as an empty action, so a call that comes before a test sets it does no harm.
        /// </summary>
        public Action Counted { get; set; } = () => { };

        public void Count() => Counted();
    }
}
