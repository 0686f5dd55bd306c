/*
 * Covers loading scenes from content, keeping objects across loads, holding back an activation,
 * cloning object trees and looking objects up by path. The loading tests write a small project
 * with two scenes through Content, hand its build list to the world's scene manager with UseBuild,
 * and then load by build index. SceneCounter serves both as a hook log and as a carrier of fields
 * that scene files and cloning have to fill. Its log is static, so it is cleared just before the
 * load being checked.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Scenes;

public class SceneTests
{
    public sealed class SceneCounter : Behaviour
    {
        public static List<string> Log { get; } = new();

        /// <summary>
        /// The scene file sets this by its name, "count", so renaming the field means changing the
        /// JSON in Content too.
        /// </summary>
        public int count;
        /// <summary>
        /// Together with child, this lets the cloning test tell references inside the copied tree
        /// from those leading out of it.
        /// </summary>
        public SceneCounter? other;
        public Transform? child;

        protected override void OnCreate() => Log.Add(Name + ".Create");

        protected override void OnEnable() => Log.Add(Name + ".Enable");

        protected override void OnDisable() => Log.Add(Name + ".Disable");

        protected override void OnDestroy() => Log.Add(Name + ".Destroy");
    }

    /// <summary>
    /// Scene a is build index 0 and scene b is index 1. Inner is inactive, so it should show up in
    /// no hook list, neither on load nor on teardown.
    /// </summary>
    private static ContentFixture Content() => new ContentFixture()
        .Write("build.json", """{ "scenes": ["scenes/a", "scenes/b"] }""")
        .Write("scenes/a.scene.json", """
            { "objects": [ { "name": "One", "components": [ { "type": "SceneCounter", "count": 1 } ] },
                           { "name": "Two", "components": [ { "type": "SceneCounter" } ],
                             "children": [ { "name": "Inner", "active": false, "components": [ { "type": "SceneCounter" } ] } ] } ] }
            """)
        .Write("scenes/b.scene.json", """{ "objects": [ { "name": "Three", "components": [ { "type": "SceneCounter" } ] } ] }""");

    /// <summary>
    /// The build list has to be set before a scene is loaded by index.
    /// </summary>
    private static void UseBuild(TestWorld w, ContentFixture c) =>
        w.Loop.Scenes.SetBuildList(new ContentDatabase(c.Root).ReadBuildList());

    [Fact]
    public void LoadingAScene_CreatesAndEnables_InFileOrder_SkippingInactive()
    {
        using var w = new TestWorld();
        using var c = Content();
        UseBuild(w, c);
        SceneCounter.Log.Clear();
        w.Loop.Scenes.LoadNow(0);
        Assert.Equal(new[] { "One.Create", "One.Enable", "Two.Create", "Two.Enable" }, SceneCounter.Log);
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
    }

    [Fact]
    public void KeptObject_SurvivesLoads_WithItsState_AndTheRestIsReplaced()
    {
        using var w = new TestWorld();
        using var c = Content();
        UseBuild(w, c);
        w.Loop.Scenes.LoadNow(0);
        var one = SceneManager.ActiveScene.FindPath("/One")!;
        one.GetComponent<SceneCounter>().count = 42;
        one.KeepAcrossLoads();
        var two = SceneManager.ActiveScene.FindPath("/Two")!;
        SceneCounter.Log.Clear();

        // LoadScene only requests the switch, and the next frame carries it out, unlike LoadNow,
        // which is finished when it returns.
        SceneManager.LoadScene(1);
        w.Frames(1);
        // The old scene is torn down before the new one is created. One is absent because it was
        // kept, and Inner because it never came alive.
        Assert.Equal(new[] { "Two.Disable", "Two.Destroy", "Three.Create", "Three.Enable" }, SceneCounter.Log);
        Assert.True(two.IsDestroyed);
        Assert.False(one.IsDestroyed);
        Assert.Equal(42, one.GetComponent<SceneCounter>().count);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);

        SceneManager.LoadScene(0);
        w.Frames(1);
        Assert.False(one.IsDestroyed);
        // Going back to scene a builds a fresh Two from the file. Exactly one shows that the
        // instance destroyed earlier is not still among the roots.
        Assert.Equal(1, SceneManager.ActiveScene.Roots.Count(r => r.Name == "Two"));
        Assert.Null(SceneManager.ActiveScene.FindPath("/Three"));
    }

    [Fact]
    public void HeldActivation_SwitchesOnlyAfterRelease()
    {
        using var w = new TestWorld();
        using var c = Content();
        UseBuild(w, c);
        w.Loop.Scenes.LoadNow(0);
        var op = SceneManager.LoadSceneAsync(1, allowActivation: false);
        w.Frames(10);
        Assert.Equal(0, SceneManager.ActiveBuildIndex);
        Assert.False(op.IsDone);
        // However many frames pass, progress stays at 0.9 and the operation is not done until
        // activation is allowed.
        Assert.Equal(0.9f, op.Progress);

        op.AllowActivation = true;
        w.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
    }

    [Fact]
    public void Instantiate_ClonesFieldsAndChildren_AndRepointsInternalReferences()
    {
        using var w = new TestWorld();
        var outside = SceneObject.Create("Outside").AddComponent<SceneCounter>();
        var template = new SceneObject("Template");
        var child = new SceneObject("Child");
        child.SetParent(template);
        var a = template.AddComponent<SceneCounter>();
        var b = child.AddComponent<SceneCounter>();
        a.count = 5;
        a.other = b;
        a.child = child.Transform;
        // Outside is not part of the template, so the clone must keep pointing at this very
        // object, while a.other and a.child must lead to the copies.
        b.other = outside;
        // The inactive state is copied as well, although the clone itself is placed in the active
        // scene.
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        var ca = copy.GetComponent<SceneCounter>();
        var cb = copy.GetChild(0).GetComponent<SceneCounter>();
        Assert.NotSame(a, ca);
        Assert.Equal(5, ca.count);
        Assert.Same(cb, ca.other);
        Assert.Same(copy.GetChild(0).Transform, ca.child);
        Assert.Same(outside, cb.other);
        Assert.False(copy.ActiveSelf);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
    }

    [Fact]
    public void FindByPath_AndChildByIndex()
    {
        using var w = new TestWorld();
        var root = SceneObject.Create("Root");
        var a = SceneObject.Create("A", root.Transform);
        var b = SceneObject.Create("B", root.Transform);
        var deep = SceneObject.Create("Deep", b.Transform);
        Assert.Same(deep, root.Find("B/Deep"));
        Assert.Null(root.Find("B/Nope"));
        Assert.Same(b, root.GetChild(1));
        Assert.Same(a, root.Transform.GetChild(0).SceneObject);
        Assert.Same(deep, SceneManager.ActiveScene.FindPath("/Root/B/Deep"));
        Assert.Equal("/Root/B/Deep", deep.Path);
        // Root has two children, so 2 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(2));
    }

    /// <summary>
    /// Each ".." climbs one parent. From A, "../B/Deep" goes to Root, then B, then Deep. From Deep,
    /// "../../.." passes B and Root and then has no object left to step to, so the result is null
    /// rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("A", "../B/Deep", "Deep")]
    [InlineData("Deep", "..", "B")]
    [InlineData("Deep", "../../A", "A")]
    [InlineData("Deep", "../../..", null)]
    [InlineData("A", "../Nope", null)]
    public void FindByPath_StepsUpWithDotDot(string from, string path, string? expected)
    {
        using var w = new TestWorld();
        var root = SceneObject.Create("Root");
        var a = SceneObject.Create("A", root.Transform);
        var b = SceneObject.Create("B", root.Transform);
        var deep = SceneObject.Create("Deep", b.Transform);
        var start = new[] { a, b, deep }.First(o => o.Name == from);
        Assert.Equal(expected, start.Find(path)?.Name);
    }
}
