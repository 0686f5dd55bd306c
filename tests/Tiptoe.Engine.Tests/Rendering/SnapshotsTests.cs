/*
 * Tests the life of snapshots, from the request through the list of those taken to their release.
 * A request records camera, frame, size and a placeholder picture, and passes the snapshot to the
 * host service if one is set. Activating another scene or disposing the loop releases what is
 * held. Service and list are static, so each test works inside its own test world, and sets the
 * service only after creating that world.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Rendering;

public class SnapshotsTests
{
    /// <summary>A host that writes down what it was asked to do.</summary>
    private sealed class RecordingService : ISnapshotService
    {
        public List<Snapshot> Captures { get; } = new();

        public List<Snapshot> Releases { get; } = new();

        public void Capture(Snapshot snapshot) => Captures.Add(snapshot);

        public void Release(Snapshot snapshot) => Releases.Add(snapshot);
    }

    /// <summary>
    /// The flags are set before the object joins the scene, so the camera is never there with
    /// default values.
    /// </summary>
    private static Camera AddCamera(TestWorld w, string name, bool isMain = true, int priority = 0)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.isMain = isMain;
        camera.priority = priority;
        w.Scene.AddRoot(camera.SceneObject);
        return camera;
    }

    [Fact]
    public void Request_KeepsTheMainCameraAndFrame_WithAPlaceholderPicture_AndAsksTheHost()
    {
        using var w = new TestWorld();
        var host = new RecordingService();
        Snapshots.Service = host;
        AddCamera(w, "Level");
        // Both cameras are main cameras; the higher priority, 10 against 0, decides which one the
        // snapshot records.
        var cutscene = AddCamera(w, "Cutscene", priority: 10);
        w.Frames(3);

        var shot = Snapshots.Request("banana", 440, 200);

        Assert.Equal(new[] { shot }, Snapshots.Taken);
        Assert.Equal(new[] { shot }, host.Captures);
        Assert.Equal("banana", shot.Label);
        Assert.Same(cutscene, shot.Camera);
        Assert.Equal(Time.FrameCount, shot.Frame);
        Assert.Equal((440, 200), (shot.Width, shot.Height));
        Assert.Equal(new System.Numerics.Vector2(440, 200), shot.Picture.size);
        var plain = Assert.Single(shot.Picture.shapes);
        Assert.Equal(Snapshot.PlaceholderColor, plain.fill);
        // The recording host only notes the request and delivers no image, so the snapshot stays
        // uncaptured with its placeholder.
        Assert.False(shot.IsCaptured);
        Assert.False(shot.IsReleased);
    }

    [Fact]
    public void Headless_ARequestIsStillKept_AndItsPictureStaysThePlaceholder()
    {
        using var w = new TestWorld();
        w.Frames(1);

        var first = Snapshots.Request("one", 32, 18);
        w.Frames(2);
        var second = Snapshots.Request("two", 32, 18);

        // This holds only if no service set by another test is still in place.
        Assert.Null(Snapshots.Service);
        Assert.Equal(new[] { "one", "two" }, Snapshots.Taken.Select(s => s.Label));
        Assert.Null(first.Camera);
        Assert.Equal(2, second.Frame - first.Frame);
        Assert.False(second.IsCaptured);
        // Each snapshot needs a picture of its own; with a shared one, filling in the first would
        // change the second as well.
        Assert.NotSame(first.Picture, second.Picture);
    }

    [Fact]
    public void ActivatingAnotherScene_ReleasesTheOldScenesSnapshots_AndTheNewSceneStartsEmpty()
    {
        using var w = new TestWorld(buildScenes: 2);
        var host = new RecordingService();
        Snapshots.Service = host;
        var a = Snapshots.Request("a", 8, 8);
        var b = Snapshots.Request("b", 8, 8);

        w.Loop.Scenes.LoadNow(1);

        Assert.Empty(Snapshots.Taken);
        // Compared as sets because the order of release is not part of the rule.
        Assert.Equal(new[] { b, a }.ToHashSet(), host.Releases.ToHashSet());
        Assert.True(a.IsReleased && b.IsReleased);
        var c = Snapshots.Request("c", 8, 8);
        w.Frames(2);
        Assert.Equal(new[] { c }, Snapshots.Taken);
        // Still two after further frames: the old snapshots were released once, and the new
        // scene's one was left alone.
        Assert.Equal(2, host.Releases.Count);
    }

    /// <summary>Asks for a snapshot as soon as it is enabled.</summary>
    public sealed class EagerAsker : Behaviour
    {
        public Snapshot? Shot { get; private set; }

        /// <summary>
        /// Runs while its scene is being activated, so the request falls in the middle of the scene
        /// change.
        /// </summary>
        protected override void OnEnable() => Shot = Snapshots.Request("early", 8, 8);
    }

    [Fact]
    public void ASnapshotAskedForWhileTheNewSceneComesAlive_StaysWithThatScene()
    {
        using var w = new TestWorld();
        var old = Snapshots.Request("old", 8, 8);
        var next = new Scene("Next");
        var asker = new SceneObject("Asker").AddComponent<EagerAsker>();
        next.AddRoot(asker.SceneObject);

        // The old snapshot must go and the one requested during this very call must stay, so the
        // change may not simply empty the list once the new scene's objects are enabled.
        w.Loop.Scenes.Activate(next);

        Assert.True(old.IsReleased);
        Assert.NotNull(asker.Shot);
        Assert.Equal(new[] { asker.Shot }, Snapshots.Taken);
        Assert.False(asker.Shot!.IsReleased);
    }

    [Fact]
    public void DisposingTheLoop_ReleasesEverySnapshot()
    {
        var host = new RecordingService();
        Snapshot shot;
        using (var w = new TestWorld())
        {
            Snapshots.Service = host;
            shot = Snapshots.Request("last", 8, 8);
            // Disposed by hand inside the block, so that the release is seen to come from the loop
            // itself.
            w.Loop.Dispose();
            Assert.Equal(new[] { shot }, host.Releases);
        }

        Assert.True(shot.IsReleased);
        Assert.Empty(Snapshots.Taken);
    }

    /// <summary>
    /// Zero is refused for either side, as is a negative size. The check must come before the
    /// snapshot is stored, or the list would keep a bad entry.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-4, 10)]
    public void Request_WithoutAPositiveSize_Throws_AndKeepsNothing(int width, int height)
    {
        using var w = new TestWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => Snapshots.Request("bad", width, height));
        Assert.Empty(Snapshots.Taken);
    }
}
