/*
 * Checks the tween engine from the outside: tests start tweens on transforms, plain getter and
 * setter pairs and widgets, step a private game loop by hand, and compare values and callback
 * order with figures worked out from elapsed time. The TestWorld comes first in a test, because it
 * activates the scene that the objects are created under and owns the loop whose ticks move the
 * tweens. Tweens are reached through static calls, so disposing the world at the end of a test
 * closes that loop before another begins. Nothing moves between calls to Frames or Advance, which
 * makes the state at a given frame predictable.
 */
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tests.Animation;
using Tiptoe.Engine.Tweening;
using Color = Tiptoe.Engine.Numerics.Color;

namespace Tiptoe.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// A quarter second is exact in binary, so four frames add up to exactly 1 s and end values can
    /// be compared without a tolerance.
    /// </summary>
    private const float Dt = 0.25f;

    /// <summary>
    /// The tweens look these members up by name on a plain object, so renaming either one breaks
    /// the lookup. One is a property and the other a field, which covers both kinds.
    /// </summary>
    public sealed class Widget : Behaviour
    {
        public Vector2 anchoredPosition { get; set; }

        public Color color = Color.White;
    }

    /// <summary>
    /// Needs a live TestWorld, since the object is created without being told its scene.
    /// </summary>
    private static Transform Obj(string name = "T", Vector3 position = default)
    {
        var o = SceneObject.Create(name);
        o.Transform.Position = position;
        return o.Transform;
    }

    /// <summary>
    /// The second number is the eased fraction at half the duration: InCubic gives 0.5 cubed =
    /// 0.125, so X should be 4 × 0.125 = 0.5 after two frames.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void ATween_FollowsItsEasing_AndEndsOnItsValueAtItsDuration(Ease ease, float halfWay)
    {
        using var world = new TestWorld();
        var t = Obj();
        var completed = 0;
        t.TweenPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(ease).OnComplete(() => completed++);
        world.Frames(2, Dt);
        Assert.Equal(4f * halfWay, t.Position.X, 4);
        // This brings the time to 0.75 s, so completion must still be pending; the fourth frame
        // reaches 1 s.
        world.Frames(1, Dt);
        Assert.Equal(0, completed);
        world.Frames(1, Dt);
        Assert.Equal(4f, t.Position.X);
        Assert.Equal(1, completed);
        // Frames beyond the end show that the completion does not repeat and that the finished
        // tween has left the active list.
        world.Frames(2, Dt);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void OutQuad_IsTheDefaultEasing()
    {
        using var world = new TestWorld();
        var value = 0f;
        Tweens.To(() => value, v => value = v, 8f, 1f);
        world.Frames(2, Dt);
        // OutQuad at half time is 1 - 0.5 × 0.5 = 0.75, and 8 × 0.75 = 6; a linear default would
        // give 4.
        Assert.Equal(6f, value, 4);
    }

    [Fact]
    public void TheStartValue_IsTaken_WhenTheTweenFirstRuns_AfterItsDelay()
    {
        using var world = new TestWorld();
        var t = Obj();
        t.TweenPosition(new Vector3(2f, 0f, 0f), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        world.Frames(1, Dt);
        // Moved while the delay is still running. The second frame uses up the delay with no
        // progress, so X stays 1, and half of the way from 1 to 2 is then 1.5. A start value taken
        // at creation would give 1 instead.
        t.Position = new Vector3(1f, 0f, 0f);
        world.Frames(1, Dt);
        Assert.Equal(1f, t.Position.X);
        world.Frames(2, Dt);
        Assert.Equal(1.5f, t.Position.X, 4);
    }

    [Fact]
    public void AHeightTween_MovesOnlyTheWorldHeight()
    {
        using var world = new TestWorld();
        var parent = Obj("P", new Vector3(0f, 1f, 0f));
        var t = SceneObject.Create("C", parent).Transform;
        t.TweenHeight(3f, 1f).SetEase(Ease.Linear);
        world.Frames(1, Dt);
        // Changing X in mid-tween shows that the tween writes height alone; writing back a whole
        // stored position would undo the 5. The parent at height 1 separates world from local
        // height, as a local target of 3 would end at 4.
        t.Position = t.Position with { X = 5f };
        world.Frames(3, Dt);
        Assert.True(Vector3.Distance(new Vector3(5f, 3f, 0f), t.Position) < 1e-4f, t.Position.ToString());
    }

    [Fact]
    public void ARotationTween_TurnsTheShortestWay()
    {
        using var world = new TestWorld();
        var t = Obj();
        t.Rotation = Mathx.Euler(0f, 350f, 0f);
        t.TweenRotation(new Vector3(0f, 30f, 0f), 1f).SetEase(Ease.Linear);
        world.Frames(1, Dt);
        // The short way from 350 to 30 degrees is 40, so a quarter of it lands on 360, which reads
        // as 0. The long way round would be at 270.
        Assert.Equal(0f, Mathx.EulerAngles(t.Rotation).Y, 1);
        world.Frames(3, Dt);
        Assert.True(Mathx.AngleBetween(Mathx.Euler(0f, 30f, 0f), t.Rotation) < 0.01f);
    }

    [Fact]
    public void WidgetPositionHeightAndColourTweens_ReachTheirMembersByName()
    {
        using var world = new TestWorld();
        var w = SceneObject.Create("W").AddComponent<Widget>();
        w.anchoredPosition = new Vector2(3f, 2000f);
        Tweens.AnchoredHeight(w, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.Colour(w, new Color(0f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        world.Frames(1, Dt);
        // Height falls from 2000 to 0 in 0.5 s, so one frame gives 1000 while X keeps its 3. The
        // colour has covered a quarter of the way from 1 to 0, alpha included.
        Assert.Equal(new Vector2(3f, 1000f), w.anchoredPosition);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 0.75f), w.color);
        // Overlaps the height tween, and both end in the next frame. Y finishes at -1 and not 0
        // only if this later tween writes after the earlier one.
        Tweens.AnchoredPosition(w, new Vector2(-1f, -1f), 0.25f);
        world.Frames(3, Dt);
        Assert.Equal(new Vector2(-1f, -1f), w.anchoredPosition);
        // A plain object has no member of the required name, which is reported by an exception
        // when the tween is created.
        Assert.Throws<ArgumentException>(() => Tweens.AnchoredPosition(new object(), Vector2.Zero, 1f));
    }

    [Fact]
    public void AnIntegerTween_HandsEachNewWholeValueToItsSetter_AndEndsExactly()
    {
        using var world = new TestWorld();
        var seen = new List<int>();
        Tweens.Count(10, 20, 2f, seen.Add).SetEase(Ease.Linear);
        world.Advance(2f, 0.01f);
        // About 200 frames cover 11 whole values, 10 to 20 with both ends included, so the setter
        // must be called on a change of value and not once per frame.
        Assert.Equal(Enumerable.Range(10, 11), seen);

        seen.Clear();
        var total = 1000;
        // Here the value can jump by more than one in a frame, so the list need not be complete.
        // The default easing slows down near 2000, where neighbouring frames round to the same
        // number; the distinct count catches a repeated call.
        Tweens.To(() => total, v => { total = v; seen.Add(v); }, 2000, 2f);
        world.Advance(2.5f, 1f / 60f);
        Assert.Equal(2000, total);
        Assert.Equal(seen.Distinct().Count(), seen.Count);
    }

    [Fact]
    public void ASequence_RunsItsStepsInOrder_AndItsCallbackAfterThem()
    {
        using var world = new TestWorld();
        var events = new List<string>();
        var a = Obj("A");
        var b = Obj("B");
        // The first step's end and the second step's start share the frame at 0.5 s. The closing
        // callback records b's height as well, proving that it runs after the last step has
        // written its end value.
        Tweens.Sequence()
            .Append(a.TweenPosition(Vector3.UnitX, 0.5f).SetEase(Ease.Linear).OnComplete(() => events.Add($"a {Time.FrameElapsed}")))
            .Append(b.TweenPosition(Vector3.UnitY, 0.5f).SetEase(Ease.Linear).OnStart(() => events.Add($"b starts {Time.FrameElapsed}")))
            .AppendCallback(() => events.Add($"done {Time.FrameElapsed} {b.Position.Y}"));
        world.Frames(1, Dt);
        Assert.Equal(0.5f, a.Position.X, 4);
        Assert.Equal(0f, b.Position.Y);
        world.Frames(3, Dt);
        Assert.Equal(new[] { "a 0.5", "b starts 0.5", "done 1 1" }, events);
    }

    [Fact]
    public void JoinedSteps_RunTogether_AndIntervalsWait()
    {
        using var world = new TestWorld();
        var a = Obj("A");
        var b = Obj("B");
        var s = Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(a.TweenPosition(Vector3.UnitX, 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenPosition(Vector3.UnitX, 0.5f).SetEase(Ease.Linear));
        // The interval takes 0.5 s and the joined step shares the start of the one before it, so
        // the length is 0.5 + 0.5 = 1, not 1.5. At 0.75 s both objects are therefore half way.
        Assert.Equal(1f, s.Duration);
        world.Frames(3, Dt);
        Assert.Equal(0.5f, a.Position.X, 4);
        Assert.Equal(0.5f, b.Position.X, 4);
        // Steps can be added while the sequence is being built, but not once it has run.
        Assert.Throws<InvalidOperationException>(() => s.AppendInterval(1f));
    }

    [Fact]
    public void AnEndlessBackAndForthSequence_MovesBetweenItsTwoHeights()
    {
        using var world = new TestWorld();
        var t = Obj("Marker", new Vector3(0f, 1f, 0f));
        Tweens.Sequence()
            .Append(t.TweenHeight(1.5f, 1f).SetEase(Ease.Linear))
            .Append(t.TweenHeight(1f, 1f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetLink(t.SceneObject);
        // One pass lasts 2 s, or four frames of 0.5 s, so twelve frames cover three passes. The
        // second step starts from the 1.5 that the first one left, and rounding lets the list be
        // compared exactly.
        var heights = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            world.Frames(1, 0.5f);
            heights.Add(MathF.Round(t.Position.Y, 3));
        }

        Assert.Equal(new[] { 1.25f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.25f, 1f, 1.25f, 1.5f, 1.25f, 1f }, heights);
    }

    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 0.5f, 0f })]
    public void Counted_loops_restart_or_go_back_and_forth(LoopType type, float[] expected)
    {
        using var world = new TestWorld();
        var x = 0f;
        Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, type);
        var seen = new List<float>();
        // Samples fall at 0.5, 1.5 and 2.5 s. Both loop types read 0.5 in the middle of the second
        // pass, so the last sample tells them apart: two passes back and forth end on the start
        // value.
        world.Frames(2, Dt);
        seen.Add(x);
        world.Frames(4, Dt);
        seen.Add(x);
        world.Frames(4, Dt);
        seen.Add(x);
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void KillingWithoutCompleting_LeavesTheValue_AndCompletingJumpsToTheEnd()
    {
        using var world = new TestWorld();
        var a = Obj("A");
        var b = Obj("B");
        var calls = new List<string>();
        var ta = a.TweenPosition(Vector3.UnitX * 4f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("a complete")).OnKill(() => calls.Add("a killed"));
        var tb = b.TweenPosition(Vector3.UnitX * 4f, 1f).SetEase(Ease.Linear).OnComplete(() => calls.Add("b complete")).OnKill(() => calls.Add("b killed"));
        world.Frames(1, Dt);
        // After a quarter of the way a stays at 1, while b jumps to 4 and reports its completion
        // before its kill.
        ta.Kill();
        tb.Kill(complete: true);
        world.Frames(3, Dt);
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(4f, b.Position.X);
        Assert.Equal(new[] { "a killed", "b complete", "b killed" }, calls);
        Assert.False(ta.IsActive);
    }

    /// <summary>
    /// Endless tweens caught on their second pass, going forward (restart) or coming back (back and
    /// forth), and before they ran. The sequence's callback at its end runs each time the timeline
    /// passes it, the completion's forward run included.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5, 2)]
    [InlineData(LoopType.Yoyo, 5, 3)]
    [InlineData(LoopType.Restart, 0, 1)]
    public void CompletingAnEndlessTween_EndsItOnItsEndValueWithItsCompletion(LoopType type, int framesBefore, int expectedTicks)
    {
        using var world = new TestWorld();
        var t = Obj();
        var calls = new List<string>();
        var tween = t.TweenPosition(Vector3.UnitX * 4f, 1f).SetEase(Ease.Linear).SetLoops(-1, type)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("killed"));
        var ticks = 0;
        var sequence = Tweens.Sequence().AppendInterval(1f).AppendCallback(() => ticks++).SetLoops(-1, type);
        // Five frames are 1.25 s. Restarting has passed the callback once, and completing adds
        // one, giving 2. Going back and forth passes it at 1 s and again on the way back, so
        // completing makes 3.
        world.Frames(framesBefore, Dt);

        tween.Complete();
        sequence.Complete();
        world.Frames(4, Dt);

        Assert.Equal(4f, t.Position.X);
        Assert.Equal(new[] { "complete", "killed" }, calls);
        Assert.Equal(expectedTicks, ticks);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KillingATarget_EndsAllItsTweens_AndOnlyThose()
    {
        using var world = new TestWorld();
        var camera = Obj("Camera");
        var other = Obj("Other");
        camera.TweenPosition(Vector3.One, 1f);
        camera.TweenRotation(new Vector3(0f, 90f, 0f), 1f);
        var w = camera.SceneObject.AddComponent<Widget>();
        Tweens.Colour(w, Color.Black, 1f);
        other.TweenPosition(Vector3.One, 1f);
        world.Frames(1, Dt);
        var where = camera.Position;
        Assert.Equal(3, Tweens.CountOn(camera.SceneObject));
        // Killing by transform ends the position and rotation tweens, whose target it is. The
        // colour tween targets the widget, so it remains until the scene object, which covers its
        // components, is given.
        Assert.Equal(2, Tweens.Kill(camera));
        Assert.Equal(1, Tweens.Kill(camera.SceneObject));
        world.Frames(2, Dt);
        Assert.Equal(where, camera.Position);
        Assert.NotEqual(Vector3.Zero, other.Position);
        // The other tween has run 0.75 s of its 1 s, so it must still be active.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void ALinkedTween_Ends_WhenItsObjectIsDestroyed()
    {
        using var world = new TestWorld();
        var arrow = Obj("Arrow");
        var value = 0f;
        var ended = 0;
        // The tween drives a local variable, so the link is its sole tie to the arrow. Its 5 s are
        // far longer than the frames run here, so an ending can come only from the destruction.
        Tweens.To(() => value, v => value = v, 10f, 5f).SetLink(arrow.SceneObject).OnKill(() => ended++);
        world.Frames(1, Dt);
        arrow.SceneObject.Destroy();

        // Destruction happens at the end of the next frame, after that frame's tween step.
        world.Frames(1, Dt);
        Assert.True(arrow.SceneObject.IsDestroyed);
        var before = value;
        world.Frames(3, Dt);
        Assert.Equal(1, ended);
        Assert.Equal(before, value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ATweenLinkedToPause_WhileInactiveWaits_AndThenGoesOn()
    {
        using var world = new TestWorld();
        var t = Obj();
        t.TweenPosition(Vector3.UnitX, 1f).SetEase(Ease.Linear).SetLink(t.SceneObject, LinkBehaviour.PauseWhileInactive);
        world.Frames(1, Dt);
        t.SceneObject.SetActive(false);
        // A full second passes while inactive, enough to finish the tween if it did not wait. The
        // remaining 0.75 s is then run after reactivation.
        world.Frames(4, Dt);
        Assert.Equal(0.25f, t.Position.X, 4);
        t.SceneObject.SetActive(true);
        world.Frames(3, Dt);
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void Tweens_StandStill_WhileGameTimeIsStopped_UnlessTheyRunInRealTime()
    {
        using var world = new TestWorld();
        var scaled = 0f;
        var real = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Time.TimeScale = 0f;
        world.Frames(2, Dt);
        Assert.Equal(0f, scaled);
        // Two frames of 0.25 s still count as real time, although the time scale is zero.
        Assert.Equal(0.5f, real, 4);
    }

    [Fact]
    public void ATweenWithNoTimeLeft_CompletesInTheNextFrame()
    {
        using var world = new TestWorld();
        var t = Obj();
        var done = false;
        t.TweenPosition(Vector3.One, -0.1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        // Even a frame of zero length must finish a negative duration. Completion has to wait for
        // that frame, since the callback is attached after the tween is created.
        world.Frames(1, 0f);
        Assert.True(done);
        Assert.Equal(Vector3.One, t.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void AScaleShake_StaysWithinItsStrength_AndSettlesOnTheStart(float randomness)
    {
        using var world = new TestWorld();
        var t = Obj();
        t.LocalScale = new Vector3(2f);
        var ended = false;
        t.ShakeScale(2f, 0.6f, 10, randomness).OnComplete(() => ended = true);
        var farthest = 0f;
        var moved = false;
        // 119 frames are just under the 2 s duration, so each sample is taken during the shake;
        // the two frames after the loop carry it past its end.
        for (var i = 0; i < 119; i++)
        {
            world.Frames(1, 1f / 60f);
            var d = t.LocalScale - new Vector3(2f);
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(d.X), MathF.Max(MathF.Abs(d.Y), MathF.Abs(d.Z))));
            moved |= d.Length() > 0.1f;
        }

        Assert.True(moved);
        // The largest offset on a single axis is held to 0.6 × 1.74 = 1.044, and the check on
        // movement before it rejects a shake that does nothing.
        Assert.True(farthest <= 0.6f * 1.74f, farthest.ToString());
        world.Frames(2, 1f / 60f);
        Assert.True(ended);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void RunningTweens_AllocateNothingPerFrame()
    {
        using var world = new TestWorld();
        var objects = Enumerable.Range(0, 50).Select(i => Obj("T" + i)).ToArray();
        foreach (var t in objects)
        {
            t.TweenPosition(Vector3.One * 10f, 100f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotation(new Vector3(0f, 90f, 0f), 100f);
            t.ShakeScale(100f);
        }

        Tweens.Sequence().Append(objects[0].TweenHeight(5f, 50f)).AppendCallback(() => { }).SetLoops(-1);
        // Lets the tweens do their first-frame work, such as taking start values, before
        // allocations are counted. The long durations keep them from ending while they are
        // measured.
        world.Frames(3);
        Assert.Equal(0, Allocations.LeastOfThreeRounds(() => world.Frames(60)));
    }
}
