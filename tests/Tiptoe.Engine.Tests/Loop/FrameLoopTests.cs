/*
 * Checks the order and timing of a frame as run by the loop: fixed steps, OnStart before the first
 * update, scaled and real waits, the stopping of routines and the containment of exceptions. Small
 * behaviours count their hook calls, a TestWorld drives frames of chosen length, and the counts
 * show what ran and when. Time.TimeScale is changed in some tests and affects fixed steps and
 * WaitForSeconds, but not WaitForRealSeconds.
 */
using System.Collections;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Loop;

public class FrameLoopTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Fixed;
        public int Updates;
        /// <summary>
        /// The value -1 means that OnStart has not run. After it they hold the counts at that
        /// moment, so 0 proves that start came before the first fixed step or update, and a second
        /// start would overwrite them with higher numbers.
        /// </summary>
        public int StartedAtFixed = -1;
        public int StartedAtUpdate = -1;

        protected override void OnStart()
        {
            StartedAtFixed = Fixed;
            StartedAtUpdate = Updates;
        }

        protected override void OnFixedUpdate() => Fixed++;

        protected override void OnUpdate() => Updates++;
    }

    private sealed class Spawner : Behaviour
    {
        public FixedCounter? Spawned;

        protected override void OnUpdate()
        {
            // Spawns once, in the middle of a frame's updates, which is the case the start test
            // needs.
            if (Spawned == null)
            {
                Spawned = SceneObject.Create("Spawned").AddComponent<FixedCounter>();
            }
        }
    }

    private sealed class Waiter : Behaviour
    {
        public bool ScaledDone;
        public bool RealDone;
        public int Ticks;

        public IEnumerator Scaled()
        {
            yield return new WaitForSeconds(1f);
            ScaledDone = true;
        }

        public IEnumerator Real()
        {
            yield return new WaitForRealSeconds(1f);
            RealDone = true;
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;

        protected override void OnUpdate()
        {
            // Counted before the throw, so the number shows that the hook is still called in later
            // frames.
            Updates++;
            throw new InvalidOperationException("boom");
        }

        public IEnumerator Bad()
        {
            // The first step runs inside the StartRoutine call, so this yield moves the exception
            // into a later step run by the loop.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
    }

    /// <summary>
    /// The counts fit a fixed step of 0.02: 0.1 seconds give 5, and at half speed 0.05 gives 2 with
    /// 0.01 left over. At double speed 0.2 would give 10, but the limit stops at 8.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(0.5f, 0.1f, 2)]
    [InlineData(2f, 0.1f, 8)] // capped by the per-frame limit
    [InlineData(0f, 0.1f, 0)]
    public void FixedSteps_FollowTheTimeScale(float scale, float frame, int expected)
    {
        using var w = new TestWorld();
        var c = SceneObject.Create("C").AddComponent<FixedCounter>();
        Time.TimeScale = scale;
        // The tiny extra keeps float rounding from losing a step when the frame is an exact
        // multiple of the step.
        w.Loop.Tick(frame + 1e-6f);
        Assert.Equal(expected, c.Fixed);
    }

    [Fact]
    public void Start_RunsOnce_BeforeFirstUpdate_ForObjectsCreatedMidFrame()
    {
        using var w = new TestWorld();
        var spawner = SceneObject.Create("S").AddComponent<Spawner>();
        w.Frames(1, 0.01f);
        var spawned = spawner.Spawned!;
        // An object made during the updates gets neither its start nor an update in that same
        // frame.
        Assert.Equal(0, spawned.Updates);
        Assert.Equal(-1, spawned.StartedAtUpdate);

        w.Frames(1, 0.01f); // no fixed step yet: start comes before the first update
        Assert.Equal((0, 0), (spawned.StartedAtFixed, spawned.StartedAtUpdate));
        // Several more frames follow so that a repeated start would show up as changed numbers.
        w.Frames(5, 0.02f);
        Assert.Equal((0, 0), (spawned.StartedAtFixed, spawned.StartedAtUpdate));
        Assert.True(spawned.Fixed > 0);
    }

    [Fact]
    public void ScaledWaits_StandStill_AtTimeScaleZero_WhileRealWaitsRunOut()
    {
        using var w = new TestWorld();
        var waiter = SceneObject.Create("W").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Scaled());
        waiter.StartRoutine(waiter.Real());
        Time.TimeScale = 0f;
        // Advance counts unscaled time, so the real wait runs out although scaled time stands
        // still.
        w.Advance(1.5f);
        Assert.True(waiter.RealDone);
        Assert.False(waiter.ScaledDone);

        Time.TimeScale = 1f;
        // The scaled wait still has its whole second left, so a little more than one second must
        // pass.
        w.Advance(1.1f);
        Assert.True(waiter.ScaledDone);
    }

    [Fact]
    public void DisablingABehaviour_StopsItsRoutines()
    {
        using var w = new TestWorld();
        var waiter = SceneObject.Create("W").AddComponent<Waiter>();
        waiter.StartRoutine(waiter.Forever());
        Assert.Equal(1, waiter.Ticks); // the first step runs inside the start call
        w.Frames(3);
        Assert.Equal(4, waiter.Ticks);

        // Switching off and on again at once, with no frame between, is enough to end the routine
        // for good.
        waiter.Enabled = false;
        waiter.Enabled = true;
        w.Frames(3);
        Assert.Equal(4, waiter.Ticks);

        waiter.StartRoutine(waiter.Forever());
        // Deactivating the object stops routines as well: the count rises to 5 from the first step
        // in the start call and no further.
        waiter.SceneObject.SetActive(false);
        w.Frames(3);
        Assert.Equal(5, waiter.Ticks);
    }

    [Fact]
    public void ExceptionsInHooksAndRoutines_AreLogged_AndTheFrameGoesOn()
    {
        using var w = new TestWorld();
        var parent = SceneObject.Create("Room");
        var thrower = SceneObject.Create("Bad", parent.Transform).AddComponent<Thrower>();
        var after = SceneObject.Create("After").AddComponent<FixedCounter>();
        thrower.StartRoutine(thrower.Bad());
        w.Frames(3);

        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, after.Updates);
        var errors = w.Errors.ToList();
        // The routine's message also contains "boom", so the hook name is needed to tell the two
        // kinds apart. The path names the parent too.
        Assert.Equal(3, errors.Count(e => e.Contains("OnUpdate of Thrower on /Room/Bad") && e.Contains("boom")));
        // One error in three frames: unlike the hook, a routine that throws is not run again.
        Assert.Single(errors, e => e.Contains("a routine of Thrower on /Room/Bad") && e.Contains("routine boom"));
    }
}
