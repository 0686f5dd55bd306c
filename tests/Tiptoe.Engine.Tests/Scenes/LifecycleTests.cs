/*
 * Pins down the order in which a behaviour's hooks run as its object goes live, ticks and is
 * destroyed. Each test opens a TestWorld, adds an object carrying a Recorder, drives some frames
 * and compares the recorded hook names as one exact list. That list is static and shared between
 * the tests, so it is cleared before the object enters the scene.
 */
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Scenes;

public class LifecycleTests
{
    public sealed class Recorder : Behaviour
    {
        public static List<string> Calls { get; } = new();

        public string Tag = "";

        protected override void OnCreate() => Calls.Add(Tag + ".Create");

        protected override void OnEnable() => Calls.Add(Tag + ".Enable");

        protected override void OnStart() => Calls.Add(Tag + ".Start");

        protected override void OnUpdate() => Calls.Add(Tag + ".Update");

        protected override void OnFixedUpdate() => Calls.Add(Tag + ".Fixed");

        protected override void OnLateUpdate() => Calls.Add(Tag + ".Late");

        protected override void OnDisable() => Calls.Add(Tag + ".Disable");

        protected override void OnDestroy() => Calls.Add(Tag + ".Destroy");
    }

    [Fact]
    public void Hooks_RunInFrameOrder_StartBeforeFirstFixedUpdate()
    {
        using var w = new TestWorld();
        Recorder.Calls.Clear();
        var o = new SceneObject("A");
        // The object is still detached here, so the tag is set before OnCreate writes it into the
        // list.
        o.AddComponent<Recorder>().Tag = "a";
        w.Scene.AddRoot(o);
        Assert.Equal(new[] { "a.Create", "a.Enable" }, Recorder.Calls);

        Recorder.Calls.Clear();
        // A frame of 0.02 seconds is long enough for one fixed step, hence Fixed between Start and
        // Update.
        w.Loop.Tick(0.02f);
        Assert.Equal(new[] { "a.Start", "a.Fixed", "a.Update", "a.Late" }, Recorder.Calls);
    }

    [Fact]
    public void InactiveObject_GetsNoHooks_UntilActivated()
    {
        using var w = new TestWorld();
        Recorder.Calls.Clear();
        var o = new SceneObject("A");
        o.SetActive(false);
        o.AddComponent<Recorder>().Tag = "a";
        w.Scene.AddRoot(o);
        w.Frames(3, 0.02f);
        Assert.Empty(Recorder.Calls);

        o.SetActive(true);
        // At 0.01 seconds the frame reaches no fixed step, so the expected list has no Fixed.
        w.Frames(1, 0.01f);
        Assert.Equal(new[] { "a.Create", "a.Enable", "a.Start", "a.Update", "a.Late" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_IsDeferredToEndOfFrame()
    {
        using var w = new TestWorld();
        Recorder.Calls.Clear();
        var o = new SceneObject("A");
        o.AddComponent<Recorder>().Tag = "a";
        w.Scene.AddRoot(o);
        o.Destroy();
        // Destroy has only queued the teardown, so the object still gets a full frame of hooks,
        // Start included, before Disable and Destroy.
        Assert.False(o.IsDestroyed);
        w.Frames(1, 0.01f);
        Assert.True(o.IsDestroyed);
        Assert.Equal(new[] { "a.Create", "a.Enable", "a.Start", "a.Update", "a.Late", "a.Disable", "a.Destroy" }, Recorder.Calls);
    }
}
