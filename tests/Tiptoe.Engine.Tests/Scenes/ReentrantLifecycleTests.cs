/*
 * Checks that the scene graph stays consistent when a hook changes it in the middle of a walk:
 * creating, reparenting, activating or destroying objects. A test passes a Probe an action, the
 * probe runs it from the matching hook, and the test then looks at the recorded calls and at which
 * objects are alive. The call list is static, so tests that read it clear it first. Probes are
 * configured while their object is detached, because going live can run OnCreate at once.
 */
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Scenes;

/// <summary>Objects created, moved and torn down from inside the hooks of other objects.</summary>
public class ReentrantLifecycleTests
{
    /// <summary>Records its hooks and runs an optional action inside some of them.</summary>
    public sealed class Probe : Behaviour
    {
        public static List<string> Calls { get; } = new();

        public string Tag = "";
        /// <summary>
        /// These actions run after the hook's own entry is recorded, so whatever they trigger comes
        /// later in Calls. Null means the hook only records.
        /// </summary>
        public Action<Probe>? WhenCreated;
        public Action<Probe>? WhenStarted;
        public Action<Probe>? WhenDisabled;
        public Action<Probe>? WhenDestroyed;

        /// <summary>Adds a probe to a detached object, so that its tag is set before any hook runs.</summary>
        public static Probe On(SceneObject o, string tag, Action<Probe>? configure = null)
        {
            var p = o.AddComponent<Probe>();
            p.Tag = tag;
            configure?.Invoke(p);
            return p;
        }

        /// <summary>A new object with a probe, placed live under <paramref name="parent"/> or as a root of the active scene.</summary>
        public static SceneObject Live(string name, string tag, Action<Probe>? configure = null, SceneObject? parent = null)
        {
            var o = new SceneObject(name);
            // The probe is added before the object is placed, since placing it under a live parent
            // or in the scene runs Create and Enable immediately.
            On(o, tag, configure);
            if (parent != null)
            {
                o.SetParent(parent);
            }
            else
            {
                SceneManager.ActiveScene.AddRoot(o);
            }

            return o;
        }

        protected override void OnCreate()
        {
            Calls.Add(Tag + ".Create");
            WhenCreated?.Invoke(this);
        }

        protected override void OnEnable() => Calls.Add(Tag + ".Enable");

        protected override void OnStart()
        {
            Calls.Add(Tag + ".Start");
            WhenStarted?.Invoke(this);
        }

        protected override void OnUpdate() => Calls.Add(Tag + ".Update");

        protected override void OnFixedUpdate() => Calls.Add(Tag + ".Fixed");

        protected override void OnLateUpdate() => Calls.Add(Tag + ".Late");

        protected override void OnDisable()
        {
            Calls.Add(Tag + ".Disable");
            WhenDisabled?.Invoke(this);
        }

        protected override void OnDestroy()
        {
            Calls.Add(Tag + ".Destroy");
            WhenDestroyed?.Invoke(this);
        }
    }

    /// <summary>
    /// The dot is part of the prefix so that a tag which begins with another tag is not matched:
    /// "a" finds "a.Start" but not "ab.Start".
    /// </summary>
    private static List<string> CallsOf(string tag) => Probe.Calls.Where(c => c.StartsWith(tag + ".", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(0.01f, new[] { "b.Create", "b.Enable", "b.Start", "b.Update", "b.Late" })] // the starts pass before the updates
    [InlineData(0.02f, new[] { "b.Create", "b.Enable", "b.Start", "b.Fixed", "b.Update", "b.Late" })] // the starts pass of a fixed step
    public void ObjectMadeInAnotherStart_StartsBeforeItsFirstUpdate(float frame, string[] expected)
    {
        using var w = new TestWorld();
        Probe.Calls.Clear();
        // B comes into being while A's OnStart is running, so it joins in the middle of a starts
        // pass and must still get its own Start before its Update in the same frame.
        Probe.Live("A", "a", p => p.WhenStarted = _ => Probe.Live("B", "b"));

        w.Loop.Tick(frame);

        Assert.Equal(expected, CallsOf("b"));
    }

    [Fact]
    public void ChildThatMovesItselfAwayWhileItsParentComesAlive_DoesNotHideItsSibling()
    {
        using var w = new TestWorld();
        Probe.Calls.Clear();
        var parent = new SceneObject("P");
        var first = new SceneObject("First");
        var second = new SceneObject("Second");
        first.SetParent(parent);
        second.SetParent(parent);
        // When first is detached in its own OnCreate, second slides from index 1 to index 0 of the
        // parent's children. A walk that simply counted on through the live list would step over
        // it.
        Probe.On(first, "first", p => p.WhenCreated = q => q.SceneObject.SetParent(null));
        Probe.On(second, "second");
        // Keeping the parent inactive while it is added holds back the children's Create until
        // SetActive(true) below, which is the walk under test.
        parent.SetActive(false);
        w.Scene.AddRoot(parent);

        parent.SetActive(true);

        Assert.True(second.ActiveInHierarchy);
        Assert.Equal(new[] { "second.Create", "second.Enable" }, CallsOf("second"));
        Assert.Null(first.Parent);
    }

    [Fact]
    public void ChildThatMovesItselfAwayWhileItsParentIsDestroyed_DoesNotLeaveItsSiblingRunning()
    {
        using var w = new TestWorld();
        Probe.Calls.Clear();
        var parent = SceneObject.Create("P");
        // The detaching happens during the parent's teardown, so the child list shrinks while the
        // destruction is passing through it.
        Probe.Live("First", "first", p => p.WhenDestroyed = q => q.SceneObject.SetParent(null), parent);
        var second = Probe.Live("Second", "second", parent: parent);
        w.Frames(1);

        parent.Destroy();
        w.Frames(1);
        // Entries from the teardown are dropped here. Anything second records in the next two
        // frames would mean it is still running.
        Probe.Calls.Clear();
        w.Frames(2);

        Assert.True(second.IsDestroyed);
        Assert.Empty(CallsOf("second"));
    }

    [Fact]
    public void ObjectMadeWhileItsSceneIsReplaced_GoesWithTheScene()
    {
        using var w = new TestWorld();
        Probe.Calls.Clear();
        SceneObject? spawned = null;
        // Spawned is placed in the active scene while Leaving is being destroyed, that is, after
        // the teardown of that scene has begun.
        Probe.Live("Leaving", "leaving", p => p.WhenDestroyed = _ => spawned = Probe.Live("Spawned", "spawned"));
        w.Frames(1);

        w.Loop.Scenes.Activate(new Scene("Next"));
        w.Frames(2);

        Assert.NotNull(spawned);
        Assert.True(spawned.IsDestroyed);
        // There is no Start or Update in the list: the object goes live when added but is torn
        // down before a frame reaches it.
        Assert.Equal(new[] { "spawned.Create", "spawned.Enable", "spawned.Disable", "spawned.Destroy" }, CallsOf("spawned"));
        Assert.Equal(0, w.Loop.UpdateCount);
    }
    [Fact]
    public void ObjectThatDestroysItselfInOnCreate_GetsNoMoreHooksThanItsDestroy()
    {
        using var w = new TestWorld();
        Probe.Calls.Clear();
        // The object asks for its destruction before it was ever enabled, so Enable is skipped,
        // and Disable with it. Destroy still runs to pair with Create.
        var second = Probe.Live("Second", "second", p => p.WhenCreated = q => q.SceneObject.Destroy());

        w.Loop.Tick(0.02f);

        Assert.True(second.IsDestroyed);
        Assert.Equal(new[] { "second.Create", "second.Destroy" }, Probe.Calls);
        Assert.Equal(0, w.Loop.UpdateCount);
    }

    [Fact]
    public void FindObjectOfType_LooksPastADisabledFirstCandidateInTheSameRoot()
    {
        using var w = new TestWorld();
        var root = SceneObject.Create("Root");
        // Off is the earlier child of the root, so a search that gave up on this root after one
        // disabled match would miss On.
        Probe.Live("Off", "off", p => p.Enabled = false, root);
        var on = Probe.Live("On", "on", parent: root).GetComponent<Probe>();

        Assert.Same(on, SceneManager.FindObjectOfType<Probe>());
    }
    [Fact]
    public void ObjectActivatedByATeardownHook_AfterItsOwnTeardown_StaysDown()
    {
        using var w = new TestWorld();
        Probe.Calls.Clear();
        var root = SceneObject.Create("Canvas");
        var panel = new SceneObject("Panel");
        panel.SetActive(false);
        Probe.On(panel, "panel");
        panel.SetParent(root);
        // Panel comes before Menu under the root, so its turn in the teardown has passed when
        // Menu's OnDisable activates it.
        Probe.Live("Menu", "menu", p => p.WhenDisabled = _ => panel.SetActive(true), root);
        w.Frames(1);

        w.Loop.Scenes.Activate(new Scene("Next"));
        w.Frames(2);

        Assert.True(panel.IsDestroyed);
        // Panel was inactive from the start and never got Create. Activating it this late must not
        // bring it alive, so it records nothing at all.
        Assert.Empty(CallsOf("panel"));
        Assert.Equal(0, w.Loop.UpdateCount);
    }
}
