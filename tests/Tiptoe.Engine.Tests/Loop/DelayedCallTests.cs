/*
 * Checks DelayedCall, a reusable routine body that waits and then runs an action, together with
 * StartRoutine's second argument, a former Routine offered for reuse. A routine is taken over only
 * once it has finished and the loop has let go of it; otherwise StartRoutine returns a new one.
 * Caller ties the two together by passing its last routine back in on each Delay.
 */
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tests.Animation;

namespace Tiptoe.Engine.Tests.Loop;

public class DelayedCallTests
{
    private sealed class Caller : Behaviour
    {
        public readonly DelayedCall Delayed = new();
        public Routine? Last;
        public int Calls;
        public Action? Count;

        /// <summary>
        /// Count keeps the delegate after the first call, so later calls build no new one; together
        /// with the reused body and routine this makes repeated delays free of allocation.
        /// </summary>
        public Routine Delay(float seconds, bool repeat = false) =>
            Last = StartRoutine(Delayed.Set(Count ??= () => Calls++, seconds, repeat), Last);
    }

    [Fact]
    public void ADelay_CallsOnceAfterItsSeconds_AndRunsAgainInTheRoutineItRanInLast()
    {
        using var w = new TestWorld();
        var caller = SceneObject.Create("C").AddComponent<Caller>();
        var first = caller.Delay(0.5f);
        w.Advance(0.45f);
        Assert.Equal(0, caller.Calls);
        w.Advance(0.1f);
        Assert.Equal(1, caller.Calls);
        Assert.True(first.IsFinished);

        // Gives the loop a pass in which to drop the finished routine; until then it could not be
        // reused.
        w.Frames(1);
        var second = caller.Delay(0.2f);
        Assert.Same(first, second);
        Assert.False(second.IsFinished);
        w.Advance(0.25f);
        Assert.Equal(2, caller.Calls);
        w.Advance(1f);
        Assert.Equal(2, caller.Calls);
    }

    [Fact]
    public void ARoutineStillRunning_OrNotYetSweptFromTheLoop_IsNotTakenOver()
    {
        using var w = new TestWorld();
        var caller = SceneObject.Create("C").AddComponent<Caller>();
        var running = caller.Delay(1f);
        var other = new DelayedCall();
        // Offers a routine that is still waiting. Its action is null, so this delay runs out
        // without touching Calls.
        var second = caller.StartRoutine(other.Set(null, 0.1f), running);
        Assert.NotSame(running, second);

        // Stopped, but the loop still holds it until its next pass: a new routine runs the body.
        caller.StopRoutine(running);
        var third = caller.Delay(0.1f);
        Assert.NotSame(running, third);
        w.Advance(0.2f);
        // One call comes from the third routine; the stopped one adds nothing.
        Assert.Equal(1, caller.Calls);
        Assert.True(third.IsFinished);
    }

    [Fact]
    public void ARepeatingDelay_CallsAfterEveryWait_UntilItsRoutineStops()
    {
        using var w = new TestWorld();
        var caller = SceneObject.Create("C").AddComponent<Caller>();
        caller.Delay(0.1f, repeat: true);
        // Ten waits of 0.1 fit into 1.05 seconds, and the spare 0.05 keeps rounding from deciding
        // the tenth.
        w.Advance(1.05f);
        Assert.Equal(10, caller.Calls);

        // Disabling stops the routine and enabling does not bring it back, so the count stays at
        // 10.
        caller.Enabled = false;
        caller.Enabled = true;
        w.Advance(1f);
        Assert.Equal(10, caller.Calls);
    }

    [Fact]
    public void DelaysStartedAgainAndAgain_AllocateNothing()
    {
        using var w = new TestWorld();
        var caller = SceneObject.Create("C").AddComponent<Caller>();
        // Warms up before measuring: the delegate and the routine are created here.
        caller.Delay(0f);
        w.Frames(2);

        var bytes = Allocations.LeastOfThreeRounds(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                caller.Delay(0.01f);
                w.Frames(2);
            }
        });

        Assert.Equal(0, bytes);
        // One warm-up call plus three rounds of 20.
        Assert.Equal(61, caller.Calls);
    }
}
