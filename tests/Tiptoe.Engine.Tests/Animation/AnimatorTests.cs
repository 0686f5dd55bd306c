/*
 * Checks how an Animator walks through its controller's states: parameters, triggers, Play,
 * cross-fades, blends, state behaviours, pausing and error reports. Most tests build a TestWorld,
 * put an animator on it, change a parameter, step frames and then compare the state name and the
 * root's x position. The shared Controller gives each state its own x, so a pose shows which state
 * wrote it. Tests reach into that controller by index to lengthen a transition or add a behaviour,
 * so the order of its states and transitions matters. Recording and Counting collect their calls
 * in static lists, which a test must clear before it starts.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using static Tiptoe.Engine.Tests.Animation.AnimationFixtures;

namespace Tiptoe.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Writes down entry and exit calls in the order they come. The instance in the controller is
    /// not the one an animator calls, so the calls go to a static list that the test can read.
    /// </summary>
    public sealed class Recording : AnimationStateBehaviour
    {
        /// <summary>
        /// Shared by all instances and kept between tests, so a test that compares the whole list
        /// clears it first.
        /// </summary>
        public static List<string> Calls { get; } = new();

        /// <summary>
        /// Copied along with the behaviour to each animator, so a call can be traced to the state
        /// the behaviour was added to.
        /// </summary>
        public string tag = "";

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state) => Calls.Add($"enter {tag} {state.Name}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Calls.Add($"exit {tag} {state.Name}");
    }

    /// <summary>Idle (x 0), Walk (x 1), Run (x 2), Take (x 3, plays once then back to Idle), Fear (x 4, from any state).</summary>
    private static AnimatorController Controller() => new()
    {
        parameters =
        {
            Param("IsMoving", AnimatorParameterType.Bool),
            Param("Speed", AnimatorParameterType.Float),
            Param("Take", AnimatorParameterType.Trigger),
            Param("Fear", AnimatorParameterType.Trigger),
        },
        states =
        {
            State("Idle", Marker(0f), To("Walk", 0f, When("IsMoving")), To("Take", 0f, When("Take"))),
            State("Walk", Marker(1f), To("Run", 0f, When("Speed", AnimatorConditionMode.Greater, 3f)), To("Idle", 0f, When("IsMoving", AnimatorConditionMode.IfNot))),
            State("Run", Marker(2f), To("Walk", 0f, When("Speed", AnimatorConditionMode.Less, 3f))),
            State("Take", Marker(3f, 0.5f, loop: false), new AnimatorTransition { to = "Idle", hasExitTime = true, exitTime = 1f, duration = 0f }),
            State("Fear", Marker(4f)),
        },
        anyStateTransitions = { To("Fear", 0f, When("Fear")) },
    };

    [Fact]
    public void BoolFloatAndTriggerParameters_DriveTheirTransitions()
    {
        using var world = new TestWorld();
        var a = AnimatorOn(world, Controller());
        // The controller names no default state, and the first frame enters Idle, the first in its
        // list.
        world.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(0f, X(a));

        // The rows depend on each other, as each starts in the state the row before it reached.
        // Speed 3.5 passes Walk's Greater 3 and leads to Run, and Speed 1 passes Run's Less 3 and
        // leads back. IsMoving stays true all that while, so Walk does not fall through to Idle
        // until the fourth row clears it.
        var steps = new (Action Set, string State, float X)[]
        {
            (() => a.SetBool("IsMoving", true), "Walk", 1f),
            (() => a.SetFloat("Speed", 3.5f), "Run", 2f),
            (() => a.SetFloat("Speed", 1f), "Walk", 1f),
            (() => a.SetBool("IsMoving", false), "Idle", 0f),
            (() => a.SetTrigger("Take"), "Take", 3f),
        };
        foreach (var (set, state, x) in steps)
        {
            set();
            world.Frames(1);
            Assert.Equal(state, a.CurrentStateName);
            Assert.Equal(x, X(a), 4);
        }

        // Transitions use up triggers only; a bool and a float keep the value last set.
        Assert.True(a.GetBool("IsMoving") == false && a.GetFloat("Speed") == 1f);
    }

    [Fact]
    public void ATrigger_StaysSet_UntilATransitionConsumesIt_AndFiresOnce()
    {
        using var world = new TestWorld();
        var a = AnimatorOn(world, Controller());
        a.SetBool("IsMoving", true);
        world.Frames(1);
        Assert.Equal("Walk", a.CurrentStateName);

        // Walk has no way to Take: the trigger waits.
        a.SetTrigger("Take");
        world.Frames(5);
        Assert.Equal("Walk", a.CurrentStateName);
        // GetBool reads a trigger as well, and is true while the trigger waits.
        Assert.True(a.GetBool("Take"));

        a.SetBool("IsMoving", false);
        // Two hops are needed, Walk to Idle on IsMoving and then Idle to Take on the waiting
        // trigger, so there is a frame for each.
        world.Frames(2);
        Assert.Equal("Take", a.CurrentStateName);
        Assert.False(a.GetBool("Take"));

        // Take plays its 0.5 s once, goes back to Idle and stays there: the trigger was used up.
        world.Advance(0.6f);
        Assert.Equal("Idle", a.CurrentStateName);
        world.Advance(1f);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void AnAnyStateTransition_DoesNotRestartItsOwnTarget()
    {
        using var world = new TestWorld();
        var a = AnimatorOn(world, Controller());
        a.SetTrigger("Fear");
        world.Frames(1);
        Assert.Equal("Fear", a.CurrentStateName);
        // Half of the 1 s marker clip has to play first, so that a restart would show as a smaller
        // normalized time.
        world.Advance(0.5f);
        var time = a.GetCurrentStateInfo().NormalizedTime;
        a.SetTrigger("Fear");
        world.Frames(1);
        // Fear's any-state transition matches again while Fear plays. Time that has grown past the
        // earlier reading proves that the state went on and did not start over.
        Assert.True(a.GetCurrentStateInfo().NormalizedTime > time);
    }

    [Fact]
    public void Play_SwitchesAtOnce_AndWritesThePose()
    {
        using var world = new TestWorld();
        var a = AnimatorOn(world, Controller());
        world.Frames(1);
        a.Play("Run");
        Assert.Equal("Run", a.CurrentStateName);
        // No frame is stepped between Play and this check, so the pose must have been written
        // inside the call itself.
        Assert.Equal(2f, X(a), 4);
        Assert.False(a.IsInTransition);

        // An unknown name leaves the playing state alone and logs one line instead of throwing.
        a.Play("Nowhere");
        Assert.Equal("Run", a.CurrentStateName);
        Assert.Single(world.LogLines, l => l.Message.Contains("no state 'Nowhere'"));
    }

    [Fact]
    public void PlayOfTheStateAlreadyPlaying_GoesOn_AndATimeRestartsIt()
    {
        using var world = new TestWorld();
        Recording.Calls.Clear();
        var c = Controller();
        // Index 4 is Fear. The behaviour goes in before the animator's first frame, as the
        // animator works with its own copy.
        c.states[4].behaviours.Add(new Recording { tag = "f" });
        var a = AnimatorOn(world, c);
        world.Frames(1);
        a.Play("Fear");
        world.Advance(0.3f);
        var time = a.GetCurrentStateInfo().NormalizedTime;
        Assert.True(time > 0f);

        a.Play("Fear");
        // Exact equality holds because no frame runs in between; Play without a time does nothing
        // to a state that is already playing.
        Assert.Equal(time, a.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(new[] { "enter f Fear" }, Recording.Calls);

        // A given time restarts the state even when that time is 0, and the restart counts as an
        // exit followed by an entry.
        a.Play("Fear", 0f);
        Assert.Equal(0f, a.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(new[] { "enter f Fear", "exit f Fear", "enter f Fear" }, Recording.Calls);
    }

    [Fact]
    public void StateBehaviours_AreToldOfEntryAndExit_InOrder()
    {
        using var world = new TestWorld();
        Recording.Calls.Clear();
        var c = Controller();
        c.states[0].behaviours.Add(new Recording { tag = "i" });
        c.states[1].behaviours.Add(new Recording { tag = "w" });
        // Walk's second transition is the one to Idle. Half a second turns it from an instant
        // switch into a cross-fade, which keeps Walk alive after Idle has been entered.
        c.states[1].transitions[1].duration = 0.5f;
        c.states[4].behaviours.Add(new Recording { tag = "f" });
        var a = AnimatorOn(world, c);

        world.Frames(1);
        a.SetBool("IsMoving", true);
        world.Frames(1);
        a.SetBool("IsMoving", false);
        world.Frames(1);

        // A cross-fade: the new state is entered at its start, the old one left at its end.
        Assert.Equal(new[] { "enter i Idle", "exit i Idle", "enter w Walk", "enter i Idle" }, Recording.Calls);
        Assert.True(a.IsInTransition);
        // The fade takes 0.5 s, so this carries it to its end, and only then is Walk told that it
        // was left.
        world.Advance(0.5f);
        Assert.False(a.IsInTransition);
        Assert.Equal("exit w Walk", Recording.Calls[^1]);

        Recording.Calls.Clear();
        // Play does not fade, so the exit and the entry both arrive before the call returns.
        a.Play("Fear");
        Assert.Equal(new[] { "exit i Idle", "enter f Fear" }, Recording.Calls);
    }

    /// <summary>
    /// Keeps the very instances that were entered, so a test can tell by reference whether two
    /// animators share one.
    /// </summary>
    public sealed class Counting : AnimationStateBehaviour
    {
        public static List<Counting> Seen { get; } = new();

        /// <summary>
        /// Starts from the value set in the controller, which shows whether field values reach the
        /// copies.
        /// </summary>
        public int entries;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
        {
            entries++;
            Seen.Add(this);
        }
    }

    [Fact]
    public void EachAnimator_GetsItsOwnCopyOfAStateBehaviourWithTheControllerFields()
    {
        using var world = new TestWorld();
        Counting.Seen.Clear();
        var c = Controller();
        var shared = new Counting { entries = 10 };
        c.states[0].behaviours.Add(shared);
        AnimatorOn(world, c, "A");
        AnimatorOn(world, c, "B");
        world.Frames(1);

        Assert.Equal(2, Counting.Seen.Count);
        Assert.NotSame(Counting.Seen[0], Counting.Seen[1]);
        Assert.DoesNotContain(shared, Counting.Seen);
        // Each copy begins at the controller's 10 and is entered once, giving 11. One copy shared
        // by both animators would have reached 12, and a call on the controller's own instance
        // would have changed its 10.
        Assert.All(Counting.Seen, b => Assert.Equal(11, b.entries));
        Assert.Equal(10, shared.entries);
    }

    [Fact]
    public void ACrossFade_BlendsTheTwoPosesByElapsedTime()
    {
        using var world = new TestWorld();
        var c = Controller();
        // Idle's first transition is the one to Walk.
        c.states[0].transitions[0].duration = 1f;
        var a = AnimatorOn(world, c);
        world.Frames(1, 0.25f);
        a.SetBool("IsMoving", true);
        // The frame that starts the fade adds no time to it, so x is still 0. Two more frames of
        // 0.25 s bring the fade to 0.5 of its 1 s, and x to halfway between 0 and 1. Another two
        // finish it.
        world.Frames(1, 0.25f);
        Assert.Equal(0f, X(a), 4);
        world.Frames(2, 0.25f);
        Assert.Equal(0.5f, X(a), 4);
        world.Frames(2, 0.25f);
        Assert.Equal(1f, X(a), 4);
        Assert.False(a.IsInTransition);
    }

    [Fact]
    public void ABlendedState_MixesItsClipsByTheFloatParameter()
    {
        using var world = new TestWorld();
        var c = new AnimatorController
        {
            parameters = { Param("Speed", AnimatorParameterType.Float) },
            states =
            {
                new AnimatorState
                {
                    // The motions stand in the order 2, 0, 6, so the expected values come out only
                    // if neighbours are found by threshold and not by place in the list.
                    name = "Move",
                    blendParameter = "Speed",
                    blend = { new BlendMotion { clip = Marker(4f), threshold = 2f }, new BlendMotion { clip = Marker(0f), threshold = 0f }, new BlendMotion { clip = Marker(10f), threshold = 6f } },
                },
            },
        };
        var a = AnimatorOn(world, c);
        // Between two thresholds x is mixed linearly: speed 1 is halfway from 0 to 2 and gives 2,
        // halfway between 0 and 4; speed 4 is halfway from 2 to 6 and gives 7, halfway between 4
        // and 10. Speeds of -1 and 9 lie outside and take the nearest end.
        foreach (var (speed, x) in new[] { (-1f, 0f), (0f, 0f), (1f, 2f), (2f, 4f), (4f, 7f), (6f, 10f), (9f, 10f) })
        {
            a.SetFloat("Speed", speed);
            world.Frames(1);
            Assert.Equal(x, X(a), 4);
        }
    }

    [Fact]
    public void BlendingRotationsKeyedEitherSideOfNorth_TurnsTheShortWay()
    {
        using var world = new TestWorld();
        // A single key holds its rotation for the whole clip, so the blend is the only thing that
        // turns the pose.
        AnimationClip Yaw(float y) => Clip(1f, true, Track("", "rotation", [0f, 0f, y, 0f]));
        var c = new AnimatorController
        {
            parameters = { Param("Turn", AnimatorParameterType.Float, 0.5f) },
            states = { new AnimatorState { name = "Look", blendParameter = "Turn", blend = { new BlendMotion { clip = Yaw(10f), threshold = 0f }, new BlendMotion { clip = Yaw(350f), threshold = 1f } } } },
        };
        var a = AnimatorOn(world, c);
        world.Frames(1);
        // Turn is 0.5, an equal mix of yaw 10 and yaw 350. Averaging the numbers would give 180,
        // facing backwards; the short way round passes through 0, which is the identity.
        Assert.True(Near(a.Transform.LocalRotation, Quaternion.Identity), Mathx.EulerAngles(a.Transform.LocalRotation).ToString());
    }

    [Fact]
    public void APausedGame_FreezesThePose_UnlessTheAnimatorRunsInRealTime()
    {
        using var world = new TestWorld();
        // x rises by 1 each second, so it reads as the seconds the clip has played.
        var clip = Clip(2f, false, Track("", "position", [0f, 0f, 0f, 0f], [2f, 2f, 0f, 0f]));
        var c = new AnimatorController { states = { State("Go", clip) } };
        var scaled = AnimatorOn(world, c, "Scaled");
        var real = AnimatorOn(world, c, "Real");
        real.updateMode = AnimatorUpdateMode.UnscaledTime;
        world.Frames(2, 0.25f);
        Time.TimeScale = 0f;
        // Both have played 0.5 s by now. With the time scale at 0 these two frames add nothing to
        // the scaled animator and another 0.5 s to the one on unscaled time.
        world.Frames(2, 0.25f);
        Assert.Equal(0.5f, X(scaled), 4);
        Assert.Equal(1f, X(real), 4);
    }

    [Fact]
    public void UnknownParametersAndUnbindableTracks_AreReportedOnce_AndTheRestStillPlays()
    {
        using var world = new TestWorld();
        // The first three tracks cannot be bound: one names a missing child, one a component the
        // root lacks, and one has a single value where position takes three. Only the scale track
        // is sound, and it must still play.
        var clip = Clip(1f, true,
            Track("Missing/Bone", "rotation", [0f, 0f, 0f, 0f]),
            Track("", "Light.intensity", [0f, 1f]),
            Track("", "position", [0f, 1f]),
            Track("", "scale", [0f, 2f, 2f, 2f]));
        var a = AnimatorOn(world, new AnimatorController { states = { State("S", clip) } });
        // Several rounds, so that a message repeated on each frame or call would break the
        // Assert.Single checks below.
        for (var i = 0; i < 3; i++)
        {
            a.SetBool("Nope", true);
            world.Frames(1);
        }

        Assert.True(Near(a.Transform.LocalScale, new Vector3(2f)));
        Assert.Single(world.LogLines, l => l.Message.Contains("'Nope'"));
        Assert.Single(world.LogLines, l => l.Message.Contains("Missing/Bone"));
        Assert.Single(world.LogLines, l => l.Message.Contains("no Light component"));
        Assert.Single(world.LogLines, l => l.Message.Contains("keys hold 1 values, and the property takes 3"));
        Assert.Equal(Vector3.Zero, a.Transform.LocalPosition);
        // These problems are logged as messages and do not count as errors of the world.
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void ControllerErrors_NameTheMissingStateOrParameter()
    {
        // Holds three faults at once: a transition to a state that is not there, a condition on an
        // undeclared parameter, and a default state that does not exist. Errors must list them all
        // and not stop at the first.
        var c = new AnimatorController
        {
            states = { State("A", null, To("B", 0f, When("Go"))) },
            defaultState = "Z",
        };
        var errors = c.Errors;
        Assert.Contains(errors, e => e.Contains("'B'"));
        Assert.Contains(errors, e => e.Contains("'Go'"));
        Assert.Contains(errors, e => e.Contains("'Z'"));
    }

    [Fact]
    public void ExitTime_WaitsForTheClipEven_WhenConditionsHold()
    {
        using var world = new TestWorld();
        var c = Controller();
        var a = AnimatorOn(world, c);
        a.SetTrigger("Take");
        world.Frames(1, 0.1f);
        Assert.Equal("Take", a.CurrentStateName);
        // The frame that enters Take adds no time to it, so four more bring it to 0.4 s of its 0.5
        // s clip. Exit time 1 means the whole clip, which the next frame completes.
        world.Frames(4, 0.1f);
        Assert.Equal("Take", a.CurrentStateName);
        world.Frames(1, 0.1f);
        Assert.Equal("Idle", a.CurrentStateName);
    }
}
