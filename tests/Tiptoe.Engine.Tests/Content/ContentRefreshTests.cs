/*
 * Follows one pattern throughout: load content through a ContentDatabase, change or delete its
 * files, call Refresh, then look at both the objects already held and what a new load returns.
 * Loaded assets are updated in place, so references to them stay valid, whereas a prefab is read
 * anew into another object. Refresh reports what changed and any errors, and an error holds back
 * the whole refresh. The mixer test adds that values set by the running game outlast an edit of
 * the file.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Tests.Content;

/// <summary>Bringing the content cache up to files edited on disk while the game runs.</summary>
public sealed class ContentRefreshTests
{
    [Fact]
    public void Refresh_OfAnEditedAsset_MovesTheNewValuesIntoTheObjectEveryoneHolds_AndRereadsWhatNamesIt()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 2 }""")
            .Write("assets/items/plum.json", """{ "type": "TestItemConfig", "id": "plum", "count": 5 }""")
            .Write("assets/shelf.json", """{ "type": "TestShelf", "item": "items/banana" }""");
        var db = new ContentDatabase(c.Root);
        var shelf = db.Load<TestShelf>("shelf");
        var banana = db.Load<TestItemConfig>("items/banana");
        var plum = db.Load<TestItemConfig>("items/plum");
        // Doubled is twice the item's count, so it shows whether the shelf has caught up: 2 gives
        // 4 here, and 7 gives 14 after the refresh.
        Assert.Equal(4, shelf.Doubled);

        c.Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 7 }""");
        var refresh = db.Refresh();

        Assert.Empty(refresh.Errors);
        // The shelf's own file was not touched; it is listed because it names the banana. The
        // plum, which is loaded but unrelated, is absent.
        Assert.Equal(new[] { "items/banana", "shelf" }, refresh.Changed);
        Assert.Same(banana, db.Load<TestItemConfig>("items/banana"));
        Assert.Equal(7, banana.count);
        Assert.Same(banana, shelf.item);
        Assert.Equal(14, shelf.Doubled);
        Assert.Equal(5, plum.count);
        // A refresh takes note of what it has read, so a second one with no edits in between
        // reports nothing.
        Assert.Empty(db.Refresh().Changed);
    }

    [Fact]
    public void Refresh_WithABrokenFile_ChangesNothing_AndNamesTheFile_ThenGoesAheadOnceMended()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 2 }""")
            .Write("assets/items/plum.json", """{ "type": "TestItemConfig", "id": "plum", "count": 5 }""");
        var db = new ContentDatabase(c.Root);
        var banana = db.Load<TestItemConfig>("items/banana");
        var plum = db.Load<TestItemConfig>("items/plum");

        c.Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 3 }""");
        c.Write("assets/items/plum.json", """{ "type": "TestItemConfig", "id": "plum", "count": "many" }""");
        // The banana's edit is valid, but it must wait because the plum's count is not a number.
        // Applying files one by one would leave the banana at 3 and the plum at 5, a mix that
        // never stood on disk.
        var refresh = db.Refresh();

        var error = Assert.Single(refresh.Errors);
        Assert.Equal("assets/items/plum.json", error.File);
        Assert.Equal("count", error.Field);
        Assert.Empty(refresh.Changed);
        Assert.Equal(2, banana.count);
        Assert.Equal(5, plum.count);

        c.Write("assets/items/plum.json", """{ "type": "TestItemConfig", "id": "plum", "count": 6 }""");
        // Only the plum was rewritten since the failed refresh, yet the banana moves to 3 as well,
        // so a failed refresh must not mark the edits it saw as taken.
        Assert.Empty(db.Refresh().Errors);
        Assert.Equal(3, banana.count);
        Assert.Equal(6, plum.count);
    }

    [Fact]
    public void Refresh_AfterAnAssetFileWasRemoved_ForgetsIt_SoWhatStillNamesItFailsToLoad()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 2 }""")
            .Write("scenes/s.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "Everything", "item": "items/banana" } ] } ] }""");
        var db = new ContentDatabase(c.Root);
        var banana = db.LoadScene("scenes/s").FindPath("/A")!.GetComponent<Everything>().item!;

        File.Delete(Path.Combine(c.Root, "assets/items/banana.json"));
        // A deleted file counts as a change and not as an error, even though the scene still names
        // it. The object already handed out keeps its values, and the failure comes at the next
        // load of something that refers to it.
        var refresh = db.Refresh();

        Assert.Empty(refresh.Errors);
        Assert.Equal(new[] { "items/banana" }, refresh.Changed);
        Assert.Equal(2, banana.count);
        var e = Assert.Throws<ContentLoadException>(() => db.LoadScene("scenes/s"));
        Assert.Contains(e.Errors, x => x.Message.Contains("asset \"items/banana\" not found", StringComparison.Ordinal));
    }

    [Fact]
    public void Refresh_ForgetsPrefabsAndFailedLoads_SoTheNextLoadReadsTheirFilesAgain()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("prefabs/box.prefab.json", """{ "name": "Box", "components": [ { "type": "Everything", "number": 1 } ] }""")
            .Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": "two" }""");
        var db = new ContentDatabase(c.Root);
        var before = db.LoadPrefab("prefabs/box");
        Assert.Throws<ContentLoadException>(() => db.Load<TestItemConfig>("items/banana"));

        c.Write("prefabs/box.prefab.json", """{ "name": "Box", "components": [ { "type": "Everything", "number": 2 } ] }""");
        c.Write("assets/items/banana.json", """{ "type": "TestItemConfig", "id": "banana", "count": 2 }""");
        // Until Refresh is called, an edited prefab file has no effect: the same cached object
        // comes back.
        Assert.Same(before, db.LoadPrefab("prefabs/box"));
        db.Refresh();

        Assert.Equal(2, db.LoadPrefab("prefabs/box").GetComponent<Everything>().number);
        // Unlike an asset, a prefab object obtained earlier is left as it was. Code that holds on
        // to one must load it again to see the edit.
        Assert.Equal(1, before.GetComponent<Everything>().number);
        // This name failed to load before its file was mended, so the earlier failure must not be
        // what answers now.
        Assert.Equal(2, db.Load<TestItemConfig>("items/banana").count);
    }

    [Fact]
    public void Refresh_OfAnEditedMixer_KeepsTheVolumesTheGameSet_AndTakesTheFileForTheRest()
    {
        using var w = new TestWorld();
        using var c = new ContentFixture()
            .Write("assets/mixer.json", """{ "type": "AudioMixer", "parameters": [ { "name": "VolumeMusic", "value": 0 }, { "name": "VolumeSounds", "value": 0 } ] }""")
            .Write("assets/mixer/Music.json", """{ "type": "AudioMixerGroup", "mixer": "mixer", "exposedVolume": "VolumeMusic" }""");
        var db = new ContentDatabase(c.Root);
        var mixer = db.Load<AudioMixer>("mixer");
        var music = db.Load<AudioMixerGroup>("mixer/Music");
        // Setting the parameter marks it as the game's own, which is what the refresh has to
        // respect. At SilenceDecibels the group's gain is exactly 0, so no tolerance is needed
        // below.
        Assert.True(mixer.SetFloat("VolumeMusic", AudioMixer.SilenceDecibels));
        Assert.Equal(0f, music.Gain);

        // The author turns the sounds down, adds a parameter and gives music another default.
        c.Write("assets/mixer.json", """{ "type": "AudioMixer", "parameters": [ { "name": "VolumeMusic", "value": -3 }, { "name": "VolumeSounds", "value": -6 }, { "name": "VolumeVoices", "value": -12 } ] }""");
        var refresh = db.Refresh();

        Assert.Empty(refresh.Errors);
        Assert.Same(mixer, db.Load<AudioMixer>("mixer"));
        // Three parameters, three outcomes: VolumeMusic keeps the value the game set although the
        // file now says -3, VolumeSounds was never set and follows the file to -6, and
        // VolumeVoices is new and starts at its -12.
        Assert.True(mixer.GetFloat("VolumeMusic", out var musicDb));
        Assert.Equal(AudioMixer.SilenceDecibels, musicDb);
        Assert.Equal(0f, music.Gain);
        Assert.True(mixer.GetFloat("VolumeSounds", out var sounds));
        Assert.Equal(-6f, sounds);
        Assert.True(mixer.GetFloat("VolumeVoices", out var voices));
        Assert.Equal(-12f, voices);

        // Still the game's to change after the reload, and its groups hear it.
        Assert.True(mixer.SetFloat("VolumeMusic", 0f));
        // Zero decibels is a gain of 1, compared to three decimals because it is a converted
        // float. The group was loaded before the refresh, so this also shows that it still reads
        // from the same mixer.
        Assert.Equal(1f, music.Gain, 3);
    }
}
