/*
 * Checks the helpers that tests build on: making scene objects from JSON, running frames by count,
 * time or condition, the data folder, the list of build scenes and the start of a full game
 * session. Several tests read static state such as Time.FrameCount straight after opening a world,
 * so they rely on each new world setting it back to its start value.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.App;

/// <summary>The shared test world itself: its builder, its frame helpers and its data folder.</summary>
public class TestWorldTests
{
    /// <summary>A component with editor-set private fields, as game classes have them.</summary>
    public sealed class Gauge : Behaviour
    {
        /// <summary>
        /// The JSON sets these private fields under their own names, as in "_limit": 2.5. The
        /// read-only properties below let a test see the result.
        /// </summary>
        [Editable]
        private float _limit;

        /// <summary>
        /// Filled from "/B:Gauge", an object path followed by a colon and the type of the component
        /// wanted on it.
        /// </summary>
        [Editable]
        private Gauge? _next;

        /// <summary>
        /// Filled from a path alone, such as "/Post/Top", because the field takes the object
        /// itself.
        /// </summary>
        [Editable]
        private SceneObject? _anchor;

        public float Limit => _limit;

        public Gauge? Next => _next;

        public SceneObject? Anchor => _anchor;

        public int Starts { get; private set; }

        protected override void OnStart() => Starts++;
    }

    [Fact]
    public void Build_SetsPrivateEditorFields_AndResolvesPathsInTheFragmentAndTheWorld()
    {
        using var w = new TestWorld();
        var post = w.Build("""{ "name": "Post", "children": [ { "name": "Top" } ] }""");
        // A refers to B, which comes later in the same array, and to Top, which the earlier Build
        // put in the world. Paths must therefore be resolved after the objects of the fragment
        // exist, and looked up in both places.
        var pair = w.BuildAll("""
            [
              { "name": "A", "components": [ { "type": "Gauge", "_limit": 2.5, "_next": "/B:Gauge", "_anchor": "/Post/Top" } ] },
              { "name": "B", "position": [1, 0, 0], "components": [ { "type": "Gauge", "_limit": 7 } ] }
            ]
            """);

        var a = pair[0].GetComponent<Gauge>();
        var b = pair[1].GetComponent<Gauge>();
        Assert.Equal(2.5f, a.Limit);
        Assert.Same(b, a.Next);
        Assert.Same(post.Find("Top"), a.Anchor);
        Assert.Equal(7f, b.Limit);
        Assert.Same(w.Scene, pair[1].Scene);

        w.Frames(1);
        Assert.Equal(1, a.Starts);
        Assert.Equal(1, b.Starts);
    }

    [Fact]
    public void Build_TakesGameAndEngineTypesAndLayerNamesOfTheContent()
    {
        using var w = new TestWorld();
        var stick = w.Build("""{ "name": "Stick", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "VirtualStick" } ] }""");
        var kid = w.Build("""
            { "name": "Kid", "components": [
                { "type": "Rigidbody", "useGravity": false },
                { "type": "CapsuleCollider" },
                { "type": "PlayerMovement", "_moveSpeed": 3, "_joystick": "/Stick" } ] }
            """);

        Assert.Equal(LayerTable.Current.NameToLayer("UI"), stick.Layer);
        Assert.Equal(3f, kid.GetComponent<PlayerMovement>().MoveSpeed);
        Assert.False(kid.GetComponent<Rigidbody>().UseGravity);
        Assert.NotNull(stick.GetComponent<VirtualStick>());
    }

    /// <summary>
    /// The rows are an unknown field, a path that leads nowhere, an unknown component type and JSON
    /// that is cut off. The second value is the text the message must contain, so that the author
    /// of a fragment can find the mistake.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "X", "components": [ { "type": "Gauge", "_limt": 1 } ] }""", "_limt")]
    [InlineData("""{ "name": "X", "components": [ { "type": "Gauge", "_next": "/Nowhere" } ] }""", "Nowhere")]
    [InlineData("""{ "name": "X", "components": [ { "type": "NoSuchThing" } ] }""", "NoSuchThing")]
    [InlineData("""{ "name": "X", """, "bad JSON")]
    public void Build_WithAContentError_ThrowsNamingIt_AndAddsNothing(string json, string named)
    {
        using var w = new TestWorld();
        var e = Assert.Throws<ContentLoadException>(() => w.Build(json));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
        // A failed build must leave no half-made object behind, even when the object is sound and
        // only its reference is not.
        Assert.Empty(w.Scene.Roots);
    }

    [Fact]
    public void Build_OfSeveralObjects_AsksForBuildAll()
    {
        using var w = new TestWorld();
        // Build returns one object, so an array of two has to be an error; returning just the
        // first would hide the other.
        Assert.Throws<ArgumentException>(() => w.Build("""[ { "name": "A" }, { "name": "B" } ]"""));
    }

    /// <summary>
    /// 0.5 s at 1/60 s a frame is 30 frames, and 1 s at 0.02 s is 50. A time shorter than one
    /// frame, 0.01 s against 1/60 s, still runs one.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 30)]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.01f, 1f / 60f, 1)]
    public void Advance_RunsTheFramesThatFillTheTime(float seconds, float dt, int frames)
    {
        using var w = new TestWorld();
        w.Advance(seconds, dt);
        Assert.Equal(frames, Time.FrameCount);
    }

    [Fact]
    public void Steps_RunOneFixedStepPerFrame()
    {
        using var w = new TestWorld();
        w.Steps(5);
        Assert.Equal(5, Time.FrameCount);
        // The last argument is the number of decimals compared, which leaves room for float
        // rounding in the summed steps.
        Assert.Equal(5 * Time.FixedDeltaTime, Time.FixedElapsed, 5);
    }

    [Fact]
    public void RunUntil_StopsOnTheFrameTheConditionHolds()
    {
        using var w = new TestWorld();
        // The condition is checked between frames, so the loop stops at 12 and runs no frame
        // beyond it.
        Assert.True(w.RunUntil(() => Time.FrameCount == 12));
        Assert.Equal(12, Time.FrameCount);
    }

    [Fact]
    public void RunUntil_GivesUpAfterTheTimeout()
    {
        using var w = new TestWorld();
        Assert.False(w.RunUntil(() => false, timeoutSeconds: 0.5f));
        // The timeout is game time, not real time: 0.5 s at 1/60 s a frame gives 30 frames.
        Assert.Equal(30, Time.FrameCount);
    }

    [Fact]
    public void TheDataFolder_HoldsThePreferences_AndIsRemovedOnDispose()
    {
        // Declared outside the using block because the path is still needed after the world is
        // gone.
        string folder;
        using (var w = new TestWorld())
        {
            folder = w.Folder;
            Preferences.Current.SetInt("Coins", 4);
            // Puts a real file in the folder, so the check after the block covers removing a
            // folder that is not empty.
            Preferences.Current.Save();
            Assert.True(File.Exists(Path.Combine(folder, Preferences.FileName)));
        }

        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void BuildScenes_MakeAListWithTheFirstLoaded_AndRecordLaterLoads()
    {
        using var w = new TestWorld(buildScenes: 3);
        Assert.Equal(3, SceneManager.SceneCount);
        Assert.Equal(0, w.Scene.BuildIndex);
        // Loading the first scene is part of the world's own set-up and is not recorded; the list
        // starts with the first load a test asks for.
        Assert.Empty(w.Builds);

        SceneManager.LoadScene(2);
        w.Frames(1);
        Assert.Equal(new[] { 2 }, w.Builds);
        Assert.Equal(2, w.Scene.BuildIndex);
    }

    [Fact]
    public void StartGame_RunsTheGameSession_WithItsDataInTheWorldsFolder()
    {
        string folder;
        using (var w = TestWorld.StartGame(sceneFile: "scenes/sample"))
        {
            folder = w.Folder;
            Assert.Equal("sample", w.Scene.Name);
            // Both must be the same loop, or the world's frame helpers would advance one that the
            // game is not running on.
            Assert.Same(w.Session!.Loop, w.Loop);
            Assert.Equal(Path.GetFullPath(w.Folder), w.Session.DataFolder);
            Assert.NotNull(ServiceLocator.Current);
        }

        Assert.False(Directory.Exists(folder));
        // Disposing has to clear static state as well as the folder, so the services that the
        // session started must be gone.
        Assert.Null(ServiceLocator.Current);
    }

    [Fact]
    public void StartGame_ThatFails_LeavesAFreshProcessBehind()
    {
        // StartGame throws before it returns a world, so the test has nothing to dispose. The
        // clean-up has to happen inside StartGame.
        Assert.Throws<GameSessionStartException>(() => TestWorld.StartGame(sceneFile: "scenes/no-such-scene"));

        // The session had opened the content and the preferences in the world's folder before it failed.
        Assert.Null(ContentDatabase.Current);
        // A null path means that the preferences are no longer tied to a file in the failed
        // world's folder.
        Assert.Null(Preferences.Current.FilePath);
    }
}
