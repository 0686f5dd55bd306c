/*
 * Checks that FrameProfile, while enabled, adds up the time spent per behaviour type and per
 * system type. An updating behaviour, a routine and a system each burn about 2 ms a frame, and
 * their recorded times are compared with a lower bound and with the wall time of the same frames.
 * FrameProfile is static, so the test switches it off and clears it at the end.
 */
using System.Collections;
using System.Diagnostics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Loop;

public class FrameProfileTests
{
    /// <summary>
    /// Spins on the clock until the time has passed, so the caller surely spends at least that long
    /// inside the measured code.
    /// </summary>
    private static void Busy(double milliseconds)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMilliseconds < milliseconds)
        {
        }
    }

    private sealed class SlowUpdate : Behaviour
    {
        protected override void OnUpdate() => Busy(2);
    }

    private sealed class SlowRoutine : Behaviour
    {
        /// <summary>
        /// Time in the routine is expected under the behaviour that started it, as the test asks
        /// for typeof(SlowRoutine).
        /// </summary>
        protected override void OnStart() => StartRoutine(Spin());

        private static IEnumerator Spin()
        {
            while (true)
            {
                Busy(2);
                yield return null;
            }
        }
    }

    private sealed class SlowSystem : EngineSystem
    {
        public override void Update() => Busy(2);
    }

    [Fact]
    public void WhileOn_EachBehaviourTypeAndSystemTypeGetsItsOwnTime_WhileOffNothingIsAdded()
    {
        using var world = new TestWorld();
        SceneObject.Create("A").AddComponent<SlowUpdate>();
        SceneObject.Create("B").AddComponent<SlowRoutine>();
        // Asking for the system is what puts it into the loop; the result is not needed.
        world.Loop.GetSystem<SlowSystem>();
        try
        {
            FrameProfile.Enabled = false;
            FrameProfile.Reset();
            // With profiling off these frames must record nothing, and they also get the routine
            // started before the measuring begins.
            world.Frames(3);
            Assert.Equal(TimeSpan.Zero, FrameProfile.BehaviourTime(typeof(SlowUpdate)));
            Assert.Equal(TimeSpan.Zero, FrameProfile.SystemTime(typeof(SlowSystem)));

            FrameProfile.Enabled = true;
            // The wall clock brackets the same five frames that are profiled, which makes it an
            // upper bound for the sum of the parts.
            var start = Stopwatch.GetTimestamp();
            world.Frames(5);
            var wall = Stopwatch.GetElapsedTime(start);
            TimeSpan[] parts = [FrameProfile.BehaviourTime(typeof(SlowUpdate)), FrameProfile.BehaviourTime(typeof(SlowRoutine)), FrameProfile.SystemTime(typeof(SlowSystem))];

            // Five frames of at least 2 ms each; no part's time is counted in another's, so together
            // they fit in the frames' own time however busy the machine is.
            Assert.All(parts, p => Assert.True(p.TotalMilliseconds >= 10, $"{p.TotalMilliseconds} ms"));
            Assert.True(parts.Sum(p => p.TotalMilliseconds) <= wall.TotalMilliseconds, $"{parts.Sum(p => p.TotalMilliseconds)} ms of parts in {wall.TotalMilliseconds} ms");

            FrameProfile.Reset();
            Assert.Equal(TimeSpan.Zero, FrameProfile.BehaviourTime(typeof(SlowRoutine)));
        }
        finally
        {
            // Runs even when an assertion fails, so that profiling does not stay on for other
            // tests.
            FrameProfile.Enabled = false;
            FrameProfile.Reset();
        }
    }
}
