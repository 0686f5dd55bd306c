/*
 * Checks that a clip's events call methods on the components beside the animator, at the right
 * times and as often as they should. Walker builds a Walk state that leads to Other on the Go
 * trigger, and its Footsteps component notes each call, mostly with the elapsed time. Tests add
 * events to the clip first, then step fixed frames and compare the notes. The last test measures
 * that stepping, fading and Play allocate nothing once warmed up.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using static Tiptoe.Engine.Tests.Animation.AnimationFixtures;

namespace Tiptoe.Engine.Tests.Animation;

public class ClipEventTests
{
    public sealed class Footsteps : Behaviour
    {
        public List<string> Heard { get; } = new();

        public float level;

        public void Step() => Heard.Add($"step {Time.FrameElapsed}");

        public void PlaySound(string name) => Heard.Add($"{name} {Time.FrameElapsed}");

        public void Volume(float v) => Heard.Add($"volume {v}");
    }

    /// <summary>
    /// The caller owns the world and must dispose it. With no other clip given, Other holds x at 0
    /// and has no events.
    /// </summary>
    private static (TestWorld World, Animator Animator, Footsteps Feet) Walker(AnimationClip clip, AnimationClip? other = null)
    {
        var world = new TestWorld();
        var obj = SceneObject.Create("Walker");
        var feet = obj.AddComponent<Footsteps>();
        var a = obj.AddComponent<Animator>();
        a.controller = new AnimatorController
        {
            parameters = { Param("Go", AnimatorParameterType.Trigger) },
            states = { State("Walk", clip, To("Other", 0f, When("Go"))), State("Other", other ?? Marker(0f)) },
        };
        return (world, a, feet);
    }

    [Fact]
    public void ALoopingClip_CallsItsEventsOncePerPassAtTheirTimes()
    {
        var clip = Clip(1f, true, Track("", "Footsteps.level", [0f, 0f]));
        clip.events.Add(new AnimationEvent { time = 0f, method = "Step" });
        clip.events.Add(new AnimationEvent { time = 0.5f, method = "PlaySound", arg = "click1" });
        var (world, _, feet) = Walker(clip);
        using var _w = world;
        // An event is called on the first frame that reaches its time, so the one at 0 is heard at
        // 0.25. Nine frames end at 2.25 s, in the third pass, which has called only its Step.
        world.Frames(9, 0.25f);
        Assert.Equal(new[] { "step 0.25", "click1 0.5", "step 1", "click1 1.5", "step 2" }, feet.Heard);
    }

    [Fact]
    public void AClipPlayedOnce_CallsItsEventsOnce_AndALeftStateCallsNone()
    {
        var once = Clip(1f, false, Track("", "Footsteps.level", [0f, 0f]));
        // The argument is text in the event and is turned into the float that Volume takes.
        once.events.Add(new AnimationEvent { time = 0.75f, method = "Volume", arg = "0.5" });
        var other = Clip(1f, true, Track("", "Footsteps.level", [0f, 1f]));
        other.events.Add(new AnimationEvent { time = 0.9f, method = "Step" });
        var (world, a, feet) = Walker(once, other);
        using var _w = world;
        world.Frames(8, 0.25f);
        Assert.Equal(new[] { "volume 0.5" }, feet.Heard);
        feet.Heard.Clear();

        // Walk is left at 0.5, before its event; the state it went to calls its own.
        a.Play("Walk");
        world.Frames(1, 0.25f);
        a.SetTrigger("Go");
        // Walk has played 0.25 s since 2.0. The first of these frames brings it to 0.5 and
        // switches at 2.5; the other four take Other to 1.0, passing its event at 0.9 on the frame
        // at 3.5.
        world.Frames(5, 0.25f);
        Assert.Equal("Other", a.CurrentStateName);
        // At the end of a looping clip the normalized time reads 1 and is not wrapped to 0.
        Assert.Equal(1f, a.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(new[] { "step 3.5" }, feet.Heard);
    }

    [Fact]
    public void AnEventNoComponentOffers_IsReportedOnce()
    {
        var clip = Clip(0.5f, true, Track("", "Footsteps.level", [0f, 0f]));
        clip.events.Add(new AnimationEvent { time = 0.1f, method = "Jump" });
        // Volume exists, but "loud" cannot be read as a float.
        clip.events.Add(new AnimationEvent { time = 0.1f, method = "Volume", arg = "loud" });
        var (world, _, feet) = Walker(clip);
        using var _w = world;
        // The clip lasts 0.5 s, so 2.5 s covers five passes and a report made on each would show.
        world.Frames(10, 0.25f);
        Assert.Empty(feet.Heard);
        Assert.Single(world.LogLines, l => l.Message.Contains("Jump"));
        Assert.Single(world.LogLines, l => l.Message.Contains("'loud'"));
    }

    [Fact]
    public void SteppingAnAnimator_AllocatesNothing()
    {
        var clip = Clip(1f, true,
            Track("", "position", [0f, 0f, 0f, 0f], [1f, 1f, 0f, 0f]),
            Track("", "rotation", [0f, 0f, 0f, 0f], [1f, 0f, 90f, 0f]),
            Track("", "Footsteps.level", [0f, 0f], [1f, 1f]));
        var (world, a, _) = Walker(clip, Marker(2f));
        using var _w = world;
        a.controller!.states[0].transitions[0].duration = 0.2f;
        // Lets the first frames do their one-time setup before anything is measured.
        world.Frames(3);
        Assert.Equal(0, Allocations.LeastOfThreeRounds(() =>
        {
            world.Frames(30);
            a.SetTrigger("Go");
            world.Frames(30);
            // Returns to Walk, so that each round starts from the same state and takes the 0.2 s
            // fade again.
            a.Play("Walk");
        }));
    }
}
