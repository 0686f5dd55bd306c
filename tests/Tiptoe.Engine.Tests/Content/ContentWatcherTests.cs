/*
 * Checks how ContentWatcher gathers noted files into bursts, through Note, HasChanges and
 * TakeBurst. Every test passes its own clock, so the quiet time runs on a number the test sets and
 * not on real time. With watchDisk: false only the test's own Note calls count; the last test
 * leaves the disk watch on and so has to wait for real file events.
 */
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Tests.Content;

/// <summary>The watch of a content folder: a burst of changes is reported once, after a quiet time.</summary>
public sealed class ContentWatcherTests
{
    [Fact]
    public void ABurstOfChanges_IsReportedOnce_WhenTheFilesHaveBeenQuietForTheQuietTime()
    {
        var now = 0.0;
        using var watcher = new ContentWatcher("/content", quietSeconds: 0.3, clock: () => now, watchDisk: false);
        var seen = new List<string>();

        foreach (var (t, file) in new[] { (0.0, "scenes/flat.scene.json"), (0.1, "scenes/flat.scene.json"), (0.25, "assets/materials/red.json") })
        {
            now = t;
            watcher.Note(file);
            // The gaps between notes are 0.1 and 0.15 seconds, both under the quiet time of 0.3,
            // so no burst is ready yet.
            Assert.False(watcher.TakeBurst(out _));
        }

        // The quiet time runs from the last note, at 0.25, and so ends at 0.55: 0.54 is too early
        // and 0.56 is late enough.
        now = 0.54;
        Assert.False(watcher.TakeBurst(out _));
        now = 0.56;
        Assert.True(watcher.TakeBurst(out var files));
        // The scene was noted twice but is listed once, and the list is sorted: the material was
        // noted last and comes first.
        Assert.Equal(new[] { "assets/materials/red.json", "scenes/flat.scene.json" }, files);
        now = 5.0;
        Assert.False(watcher.TakeBurst(out _));
        Assert.False(watcher.HasChanges);

        // A full path under the root comes back relative to it. Noted at 5.0, it is ready after
        // 5.3.
        watcher.Note("/content/scenes/menu.scene.json");
        now = 5.31;
        Assert.True(watcher.TakeBurst(out files));
        Assert.Equal(new[] { "scenes/menu.scene.json" }, files);
    }

    /// <summary>
    /// The pair sedQEZ3Fj and sedan.json shows that the first letters alone do not make a scratch
    /// file, and .git/index that a dot folder hides plain names inside it.
    /// </summary>
    [Theory]
    [InlineData("scenes/flat.scene.json", false)]
    [InlineData("assets/materials/red.json", false)]
    [InlineData("audio/click1.sound", false)]
    [InlineData("sprites/coin.png", false)]
    [InlineData("scenes/.flat.scene.json.swp", true)]
    [InlineData("scenes/flat.scene.json.swx", true)]
    [InlineData("scenes/flat.scene.json~", true)]
    [InlineData("scenes/#flat.scene.json#", true)]
    [InlineData("scenes/.#flat.scene.json", true)]
    [InlineData("scenes/4913", true)]
    [InlineData("scenes/flat.scene.json___jb_tmp___", true)]
    [InlineData("scenes/.goutputstream-ABC123", true)]
    [InlineData("assets/red.json.tmp", true)]
    [InlineData("scenes/sedQEZ3Fj", true)]
    [InlineData("scenes/sedan.json", false)]
    [InlineData(".git/index", true)]
    [InlineData(".idea/workspace.xml", true)]
    public void EditorScratchFiles_AreNotChanges(string path, bool scratch)
    {
        var now = 0.0;
        using var watcher = new ContentWatcher("/content", clock: () => now, watchDisk: false);

        watcher.Note(path);

        Assert.Equal(scratch, ContentWatcher.IsScratch(path));
        Assert.Equal(!scratch, watcher.HasChanges);
    }

    [Fact]
    public void AFileOutsideTheContentFolder_IsNotAChange()
    {
        using var watcher = new ContentWatcher("/content/game", clock: () => 0.0, watchDisk: false);

        // This path shares only the parent folder with the root; the next one climbs out of the
        // root with "..".
        watcher.Note("/content/other/scene.json");
        watcher.Note("../notes.txt");

        Assert.False(watcher.HasChanges);
    }

    [Fact]
    public void OnDisk_AWrittenFileIsNoted_AndAnEditorsSwapFileIsNot()
    {
        using var c = new ContentFixture().Write("scenes/a.scene.json", "{}");
        var now = 0.0;
        using var watcher = new ContentWatcher(c.Root, clock: () => now);

        c.Write("scenes/.a.scene.json.swp", "scratch");
        c.Write("scenes/a.scene.json", """{ "objects": [] }""");

        // The file system's notes come on a worker thread; wait for them, with a bound.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!watcher.HasChanges && waited.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(10);
        }

        // Leaves time for late events, so that a swap file noted by mistake would be in the burst.
        // The clock moves only afterwards, which keeps all these notes at time 0.
        Thread.Sleep(200);
        now = 1.0;
        Assert.True(watcher.TakeBurst(out var files));
        Assert.Equal(new[] { "scenes/a.scene.json" }, files);
    }
}
