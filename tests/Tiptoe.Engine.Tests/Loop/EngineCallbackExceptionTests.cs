/*
 * Checks that an exception is contained at five places where the engine calls out: system
 * shutdown, BeforeFrame, SceneActivated, a routine's wait condition and SceneCallbackList. The
 * tests share one pattern: a throwing callback is registered beside a healthy one, the engine is
 * made to call both, and the healthy one must have run while the log holds the message. Messages
 * are matched by their "boom" text, and some also by the name of the place that threw.
 */
using System.Collections;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Tests.Loop;

/// <summary>Code the engine calls that throws: logged, that call ends, the frame and the other callbacks go on.</summary>
public class EngineCallbackExceptionTests
{
    private sealed class Waiter : Behaviour
    {
        public bool Resumed;
        public int Updates;

        /// <summary>
        /// Resumed is set only if the wait ends normally, so it stays false when the condition
        /// throws.
        /// </summary>
        public IEnumerator WaitFor(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Resumed = true;
        }

        protected override void OnUpdate() => Updates++;
    }

    private sealed class BrokenShutdown : EngineSystem
    {
        public override void Shutdown() => throw new InvalidOperationException("shutdown boom");
    }

    private sealed class CleanShutdown : EngineSystem
    {
        public override int Order => 1;

        public bool Done { get; private set; }

        public override void Shutdown() => Done = true;
    }

    [Fact]
    public void ThrowingSystemShutdown_IsLogged_AndTheOtherSystemsStillShutDown()
    {
        var errors = new List<string>();
        // This test keeps its own sink, opened before the world and closed after it, so that
        // errors logged while the world is being disposed are caught.
        using var sink = Log.AddSink(e => errors.Add(e.Message));
        var w = new TestWorld();
        w.Loop.GetSystem<BrokenShutdown>();
        var clean = w.Loop.GetSystem<CleanShutdown>();

        // Disposed by hand and not through using, since the disposal is what is being tested.
        w.Dispose();

        Assert.True(clean.Done);
        // Shows that the teardown ran on to its end after the exception.
        Assert.Null(GameLoop.Current);
        Assert.Single(errors, e => e.Contains("BrokenShutdown") && e.Contains("shutdown boom"));
    }

    [Fact]
    public void ThrowingBeforeFrameCallback_IsLogged_AndTheNextCallbackAndTheFrameRun()
    {
        using var w = new TestWorld();
        var updates = SceneObject.Create("A").AddComponent<Waiter>();
        var later = 0;
        // The throwing callback is added ahead of the healthy one, so an exception that escaped
        // would keep the second from running.
        w.Loop.BeforeFrame.Add(() => throw new InvalidOperationException("input boom"));
        w.Loop.BeforeFrame.Add(() => later++);

        w.Frames(2);

        Assert.Equal(2, later);
        Assert.Equal(2, updates.Updates);
        // Two errors for two frames: a callback that throws stays registered and is called again.
        Assert.Equal(2, w.Errors.Count(e => e.Contains("BeforeFrame") && e.Contains("input boom")));
    }

    [Fact]
    public void ThrowingSceneActivatedListener_IsLogged_AndTheOthersHearTheScene()
    {
        using var w = new TestWorld();
        var heard = new List<string>();
        w.Loop.Scenes.SceneActivated.Add(_ => throw new InvalidOperationException("listener boom"));
        w.Loop.Scenes.SceneActivated.Add(s => heard.Add(s.Name));

        w.Loop.Scenes.Activate(new Scene("Next"));

        Assert.Equal(new[] { "Next" }, heard);
        Assert.Single(w.Errors, e => e.Contains("listener boom"));
    }

    [Fact]
    public void ThrowingWaitCondition_EndsItsRoutineOnly()
    {
        using var w = new TestWorld();
        var bad = SceneObject.Create("Bad").AddComponent<Waiter>();
        var good = SceneObject.Create("Good").AddComponent<Waiter>();
        // The lambda has no return value to give; a body that only throws still converts to
        // Func<bool>.
        var badRoutine = bad.StartRoutine(bad.WaitFor(() => throw new InvalidOperationException("condition boom")));
        var ready = false;
        good.StartRoutine(good.WaitFor(() => ready));

        // The good routine must go on being polled after the bad one has failed, so its condition
        // turns true only after two frames.
        w.Frames(2);
        ready = true;
        w.Frames(1);

        Assert.True(badRoutine.IsFinished);
        Assert.False(bad.Resumed);
        Assert.True(good.Resumed);
        // A single error over three frames shows that the failed condition is not asked again.
        Assert.Single(w.Errors, e => e.Contains("a routine of Waiter on /Bad") && e.Contains("condition boom"));
    }

    [Fact]
    public void ThrowingSceneCallbackListener_IsLogged_AndTheNextListenerRuns()
    {
        // No frame runs here; the world is needed to collect the logged errors.
        using var w = new TestWorld();
        var list = new SceneCallbackList();
        var calls = 0;
        list.AddListener(() => throw new InvalidOperationException("click boom"));
        list.AddListener(() => calls++);

        list.Invoke();

        Assert.Equal(1, calls);
        Assert.Single(w.Errors, e => e.Contains("click boom"));
    }
}
