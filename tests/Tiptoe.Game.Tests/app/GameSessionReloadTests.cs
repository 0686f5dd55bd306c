/*
 * Checks that a running game takes up content edited on disk, and that broken edits leave it
 * playing as before. Each test works on its own ContentCopy, starts a game on it with
 * TestWorld.StartGame, edits files and then reloads through the session. Reload acts at once,
 * RequestReload leaves the work to a later Tick or ReloadIfAsked, and a watching session reloads
 * by itself when the files go quiet. Errors in a reload are read from ReloadErrors; a scene the
 * game could not go on to is described by LoadErrors and StoppedAt. The copy is declared before
 * the world, so the game is disposed before its content.
 */
using System.Numerics;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.App;

/// <summary>Reloading the running scene from content edited on disk (F5, --watch), on a copy of the content.</summary>
public sealed class GameSessionReloadTests
{
    /// <summary>
    /// The path with its extension, as edits and error messages use it; the SceneFile option takes
    /// the same scene without the extension.
    /// </summary>
    private const string Flat = "scenes/flat.scene.json";

    [Fact]
    public void Reload_KeepsThePreferencesCoinsAndLanguage_AndPutsThePlayerWhereAFreshLoadDoes()
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root });
        var session = w.Session!;
        var start = Player(w).Transform.Position;
        // Coins, a preference and the language live outside the scene, so a reload must leave them
        // alone.
        ServiceLocator.GetService<MoneyBank>().AddMoney(70);
        Preferences.Current.SetInt("kept", 7);
        Localization.Instance.SetCurrentLanguage("Russian");
        var oldScene = w.Scene;
        // The player has to leave the starting point first, or the position check after the reload
        // would prove nothing.
        w.Hold(Key.W);
        w.Frames(60);
        w.Hold();
        Assert.True(Vector3.Distance(start, Player(w).Transform.Position) > 0.5f, "the player did not walk");

        // The session's own errors are the failure message, so a broken content file can be told
        // from a fault in reloading.
        Assert.True(session.Reload(), string.Join("\n", session.ReloadErrors));
        w.Frames(2);

        Assert.NotSame(oldScene, w.Scene);
        Assert.Equal("flat", w.Scene.Name);
        // Allows 5 cm because two frames have run since the reload and the body may have settled a
        // little.
        Assert.True(Vector3.Distance(start, Player(w).Transform.Position) < 0.05f, $"the player is at {Player(w).Transform.Position}, a fresh load puts them at {start}");
        Assert.Equal(70, ServiceLocator.GetService<MoneyBank>().GetMoney());
        Assert.Equal(7, Preferences.Current.GetInt("kept"));
        Assert.Equal("Russian", Localization.Instance.Current.Name);
        Assert.Equal(1, session.Reloads);
        Assert.Empty(session.ReloadErrors);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void Reload_AfterTheSceneFileWasEdited_ShowsTheChange()
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root });
        w.Frames(2);
        Assert.Equal(new Vector3(-1.6f, 0f, -2.3f), Player(w).Transform.Position);

        // The old text has to match the scene file as written, so a change to the player's
        // position or the background colour there must be repeated here.
        content.Edit(Flat, "\"position\": [-1.6, 0, -2.3]", "\"position\": [2.5, 0, 1.5]");
        content.Edit(Flat, "\"clearColor\": \"#bcc8d6ff\"", "\"clearColor\": \"#ff0000ff\"");
        Assert.True(w.Session!.Reload(), string.Join("\n", w.Session.ReloadErrors));
        w.Frames(1);

        Assert.True(Vector3.Distance(new Vector3(2.5f, 0f, 1.5f), Player(w).Transform.Position) < 0.05f, $"the player is at {Player(w).Transform.Position}");
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Camera.Main!.clearColor);
    }

    /// <summary>
    /// Each case breaks the content in its own way: invalid JSON, an unknown property, a value of
    /// the wrong type, a prefab that does not exist and a misspelt section of a language file. The
    /// last argument is the file that the error must name.
    /// </summary>
    [Theory]
    [InlineData(Flat, "\"objects\": [", "\"objects\": [ {,", Flat)]
    [InlineData(Flat, "\"name\": \"Player\",", "\"name\": \"Player\", \"speed\": 3,", Flat)]
    [InlineData("assets/materials/flat/tile-teal.json", "\"color\": \"#7cc4bcff\"", "\"color\": 12", "assets/materials/flat/tile-teal.json")]
    [InlineData("prefabs/player.prefab.json", "{", "{ \"prefab\": \"prefabs/no-such-thing\",", "prefabs/player.prefab.json")]
    [InlineData("i18n/ru.json", "\"phrases\"", "\"phrazes\"", "i18n/ru.json")]
    public void Reload_OfABrokenFile_KeepsThePreviousSceneRunning_AndSaysWhichFileAndWhy(string file, string old, string replacement, string named)
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root });
        var session = w.Session!;
        var scene = w.Scene;
        var player = Player(w);
        w.Frames(2);
        var start = player.Transform.Position;
        // This material is shared content held by the live scene. Its colour is compared after the
        // failure to show that a refused reload has not changed part of what is in use.
        var tile = (Material)scene.FindPath("/Shell/Tile01")!.GetComponent<MeshRenderer>().material!;
        var colour = tile.color;
        // Kept so that the file can be put back as it was and the same session can recover.
        var original = content.Read(file);

        content.Edit(file, old, replacement);
        Assert.False(session.Reload());

        Assert.Contains(session.ReloadErrors, e => e.Contains(named, StringComparison.Ordinal));
        Assert.Same(scene, w.Scene);
        Assert.Equal(colour, tile.color);
        w.Hold(Key.W);
        w.Frames(60);
        // Being the same scene object is not enough; the player must still answer to input after
        // the failed reload.
        Assert.True(Vector3.Distance(start, player.Transform.Position) > 0.5f, "the scene from before does not play on");

        // Mended, the next reload goes ahead and the errors are gone.
        content.Write(file, original);
        Assert.True(session.Reload(), string.Join("\n", session.ReloadErrors));
        Assert.Empty(session.ReloadErrors);
        Assert.NotSame(scene, w.Scene);
    }

    [Fact]
    public void Reload_WithABrokenAssetAndABrokenSceneFile_ListsTheErrorsOfBoth()
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root });
        var scene = w.Scene;

        content.Edit("assets/materials/flat/tile-teal.json", "\"color\": \"#7cc4bcff\"", "\"color\": 12");
        content.Edit(Flat, "\"name\": \"Player\",", "\"name\": \"Player\", \"speed\": 3,");
        Assert.False(w.Session!.Reload());

        Assert.Contains(w.Session.ReloadErrors, e => e.StartsWith("assets/materials/flat/tile-teal.json", StringComparison.Ordinal));
        // The scene's error is reported although the material had already failed, so both can be
        // mended in one go.
        Assert.Contains(w.Session.ReloadErrors, e => e.StartsWith(Flat, StringComparison.Ordinal) && e.Contains("speed", StringComparison.Ordinal));
        // Failures count attempts, not errors: one reload with two broken files adds 1.
        Assert.Equal(1, w.Session.ReloadFailures);
        Assert.Same(scene, w.Scene);
    }

    [Fact]
    public void Reload_OfAnEditedAsset_ReachesTheObjectsThatHoldIt_KeptOnesToo()
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root });
        var manager = AudioManager.Instance!;
        var click = manager.clips.click1!;
        // Taken as a number before the edit, because the clip object itself is updated by the
        // reload.
        var frames = click.Frames;

        // The note becomes ten times as long. The check below asks only for more than three times
        // the frames, so it does not depend on the exact length of the sound.
        content.Edit("audio/click1.sound", "\"notes\": \"2000:0.025\"", "\"notes\": \"2000:0.25\"");
        content.Edit("assets/materials/flat/tile-teal.json", "#7cc4bcff", "#ff00ffff");
        Assert.True(w.Session!.Reload(), string.Join("\n", w.Session.ReloadErrors));
        w.Frames(1);

        // The same object with new data: the audio manager outlives the reload, and its reference
        // would go stale if the clip were replaced by another object.
        Assert.Same(click, manager.clips.click1);
        Assert.True(click.Frames > frames * 3, $"click1 has {click.Frames} frames, {frames} before the edit");
        var tile = (Material)w.Scene.FindPath("/Shell/Tile01")!.GetComponent<MeshRenderer>().material!;
        Assert.Equal(new Color(1f, 0f, 1f, 1f), tile.color);
    }

    [Fact]
    public void SeveralReloads_OfALevel_KeepOneAudioManagerAndOneLevelProgress_FromStartUp()
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { Scene = 4, ContentDir = content.Root });
        w.Frames(5);
        var manager = AudioManager.Instance;
        var progress = LevelProgress.Instance;

        // Three rounds, so that a manager added by each reload would pile up and be found by the
        // searches below.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(w.Session!.Reload(), string.Join("\n", w.Session.ReloadErrors));
            w.Frames(5);
        }

        Assert.Equal(4, w.Scene.BuildIndex);
        Assert.Same(manager, AudioManager.Instance);
        Assert.Same(progress, LevelProgress.Instance);
        // Looks in the persistent scene as well as the loaded ones, since a duplicate could sit in
        // either.
        Assert.Single(Everywhere<AudioManager>(w));
        Assert.Single(Everywhere<LevelProgress>(w));
        Assert.Equal(3, w.Session!.Reloads);
    }

    [Fact]
    public void Watching_ABurstOfSaves_ReloadsOnce_AfterTheFilesWentQuiet()
    {
        using var content = new ContentCopy();
        // The watcher's clock is this variable, read through the lambda, so the test decides how
        // much time has passed between saves and ticks.
        var now = 0.0;
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root, Watch = true, WatchClock = () => now });
        var session = w.Session!;
        session.Tick(TestWorld.FrameSeconds);

        // An editor's save: a swap file, the file written twice, a backup; then another file.
        content.Write("scenes/.flat.scene.json.swp", "scratch");
        content.Edit(Flat, "\"position\": [-1.6, 0, -2.3]", "\"position\": [2.5, 0, 1.5]");
        content.Edit(Flat, "\"clearColor\": \"#bcc8d6ff\"", "\"clearColor\": \"#ff0000ff\"");
        content.Write("scenes/flat.scene.json~", "backup");
        content.Edit("assets/materials/flat/tile-teal.json", "#7cc4bcff", "#ff00ffff");

        // The file system's notes arrive on a worker thread within moments; all of them count as made at 0.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The notes come from the operating system in real time, so this waits on a real clock,
        // for 10 s at most.
        while (!session.Watcher!.HasChanges && waited.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(10);
        }

        // The first note may arrive ahead of the others. The pause lets the rest come in while the
        // clock still stands at 0; a later one would restart the quiet time.
        Thread.Sleep(300);
        Assert.True(session.Watcher.HasChanges, "the watcher saw no change");
        var reloads = new List<int>();
        // The quiet time ends between 0.29 and 0.31, where the one reload is expected. The ticks
        // at 0.5 and 2.0 show that the burst does not cause a second.
        foreach (var t in new[] { 0.0, 0.1, 0.29, 0.31, 0.5, 2.0 })
        {
            now = t;
            session.Tick(TestWorld.FrameSeconds);
            reloads.Add(session.Reloads);
        }

        Assert.Equal(new[] { 0, 0, 0, 1, 1, 1 }, reloads);
        Assert.True(Vector3.Distance(new Vector3(2.5f, 0f, 1.5f), Player(w).Transform.Position) < 0.05f, $"the player is at {Player(w).Transform.Position}");
        Assert.Empty(session.ReloadErrors);
    }

    [Fact]
    public void AReloadAskedForDuringASceneChange_WaitsForTheNextScene_AndReloadsThatOne()
    {
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { Scene = 4, ContentDir = content.Root });
        var session = w.Session!;
        session.Tick(TestWorld.FrameSeconds);
        // Starts the change to the menu, which takes more than the 20 frames run below, so the
        // request falls in the middle of it.
        SceneManager.FindObjectOfType<SceneController>()!.GoToMenu();

        session.RequestReload();
        for (var i = 0; i < 20; i++)
        {
            session.Tick(TestWorld.FrameSeconds);
        }

        // The request is neither carried out on the scene being left nor dropped; it is still
        // waiting.
        Assert.Equal(0, session.Reloads);
        Assert.Equal(4, w.Scene.BuildIndex);
        var frames = 0;
        // The frame limit ends the loop if the reload never comes, and the checks below then fail
        // instead of the test hanging.
        while (session.Reloads == 0 && frames++ < 600)
        {
            session.Tick(TestWorld.FrameSeconds);
        }

        Assert.Equal(1, session.Reloads);
        // Index 1 is the menu, so the reload was made on the scene that was arrived at, not on
        // level 4.
        Assert.Equal(1, w.Scene.BuildIndex);
        Assert.Empty(session.ReloadErrors);
    }

    [Theory]
    // A level's next level, and the start-up's menu for a player who has played before.
    [InlineData(4, "scenes/house2", 5)]
    [InlineData(0, "scenes/menu", 1)]
    public void AReload_AtASceneTheGameCouldNotGoOnTo_LoadsItOnceItsFileIsMended_AndTheGameGoesOnThere(int start, string broken, int expected)
    {
        using var content = new ContentCopy();
        var file = broken + ".scene.json";
        var original = content.Read(file);
        content.Edit(file, "\"objects\": [", "\"objects\": [ {,");
        // The stored save makes start-up choose the menu over the first level, which the case
        // starting at 0 relies on. The file is broken before the game starts, so the first attempt
        // to go there fails.
        using var w = TestWorld.StartGame(new GameSessionOptions { Scene = start, ContentDir = content.Root }, saved: p => p.SetString("key", "{\"id\":\"1\",\"level\":\"1\"}"));
        var session = w.Session!;
        w.Frames(2);
        if (start == 4)
        {
            // A level goes on only when told to, while start-up at index 0 moves to the menu by
            // itself.
            SceneManager.FindObjectOfType<SceneController>()!.NextLevel();
        }

        Assert.True(w.RunUntil(() => session.LoadErrors.Count > 0, 5f), "the broken scene was never gone on to");
        var stoppedIn = w.Scene;
        // The game stays in the scene it was leaving, and StoppedAt holds the path of the one it
        // could not load.
        Assert.Equal(start, stoppedIn.BuildIndex);
        Assert.Equal(broken, session.StoppedAt);
        Assert.Contains(session.LoadErrors, e => e.StartsWith(file, StringComparison.Ordinal));

        // Still broken: still stopped, with the errors as the files stand now.
        content.Edit(file, "[ {,", "[ { \"name\": 3 },");
        // The second edit swaps the syntax error for a wrong type, so the two checks of LoadErrors
        // can tell fresh errors from those of the first attempt.
        Assert.False(session.Reload());
        Assert.Equal(broken, session.StoppedAt);
        Assert.Contains(session.LoadErrors, e => e.StartsWith(file, StringComparison.Ordinal) && e.Contains("name", StringComparison.Ordinal));
        Assert.DoesNotContain(session.LoadErrors, e => e.Contains("{,", StringComparison.Ordinal));
        Assert.Same(stoppedIn, w.Scene);

        // F5 in the window asks, and the host that stopped ticking takes it up.
        content.Write(file, original);
        session.RequestReload();
        // RequestReload only notes the wish. ReloadIfAsked carries it out without a Tick, which
        // matters when the host has stopped ticking because of the errors.
        Assert.True(session.ReloadIfAsked());

        Assert.Empty(session.LoadErrors);
        Assert.Null(session.StoppedAt);
        // The reload goes to the scene named by StoppedAt, not to the one still on screen: from
        // level 4 to 5, or from start-up to the menu at 1.
        Assert.Equal(expected, w.Scene.BuildIndex);
        Assert.Equal(1, session.Reloads);
        // Runs on for half a second or so to show that the game stays in the recovered scene with
        // no late error.
        w.Frames(30);
        Assert.Equal(expected, w.Scene.BuildIndex);
        Assert.Empty(session.LoadErrors);
    }

    [Fact]
    public void AFirstSceneWithErrors_WaitsForTheMendedFile_ThenTheWatchedSaveStartsTheGameInIt()
    {
        using var content = new ContentCopy();
        var original = content.Read(Flat);
        content.Edit(Flat, "\"name\": \"Player\",", "\"name\": \"Player\", \"speed\": 3,");
        var now = 0.0;
        // With WaitForMendedFirstScene set, the start returns a session without a scene and keeps
        // the errors in it; otherwise it throws.
        using var w = TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root, Watch = true, WatchClock = () => now, WaitForMendedFirstScene = true });
        var session = w.Session!;

        Assert.Null(session.ActiveScene);
        Assert.Equal("scenes/flat", session.StoppedAt);
        Assert.Contains(session.LoadErrors, e => e.StartsWith(Flat, StringComparison.Ordinal) && e.Contains("speed", StringComparison.Ordinal));
        // No file has changed since the start, so there is nothing to take up yet.
        Assert.False(session.ReloadIfAsked());

        content.Write(Flat, original);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!session.Watcher!.HasChanges && waited.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(10);
        }

        Thread.Sleep(100);
        // Moves the watcher's clock well past its quiet time, so the save counts as finished.
        now = 1.0;
        Assert.True(session.ReloadIfAsked(), "the save was not taken up");

        Assert.Empty(session.LoadErrors);
        Assert.Equal("flat", session.ActiveScene!.Name);
        // The remaining checks show that start-up was completed after the mend: sound, input,
        // player and coin bank all work as after an ordinary start.
        Assert.NotNull(AudioManager.Instance);
        var start = Player(w).Transform.Position;
        w.Hold(Key.W);
        w.Frames(60);
        Assert.True(Vector3.Distance(start, Player(w).Transform.Position) > 0.5f, "the player did not walk");
        Assert.Equal(0, ServiceLocator.GetService<MoneyBank>().GetMoney());
    }

    [Fact]
    public void AFirstSceneWithErrors_StopsTheStart_UnlessTheHostWaitsForAMend()
    {
        using var content = new ContentCopy();
        content.Edit(Flat, "\"objects\": [", "\"objects\": [ {,");

        // The same broken file without the waiting option: the exception carries the errors, each
        // with the file it belongs to.
        var e = Assert.Throws<ContentLoadException>(() => TestWorld.StartGame(new GameSessionOptions { SceneFile = "scenes/flat", ContentDir = content.Root }));

        Assert.Contains(e.Errors, x => x.File == Flat);
    }

    [Theory]
    // The audio manager's settings, the mixer, and both at once.
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Reload_OfEditedAudioAssets_KeepsThePlayersMutes_AndTakesTheNewValues(bool editSettings, bool editMixer)
    {
        // A level brings no audio manager of its own: the one kept from before the reload plays on alone.
        using var content = new ContentCopy();
        using var w = TestWorld.StartGame(new GameSessionOptions { Scene = 4, ContentDir = content.Root });
        var manager = AudioManager.Instance!;
        // Muted before the reload, so fresh values from the asset files could wrongly bring the
        // music back to full gain.
        manager.SetMusicMuted(true);
        var settings = manager._settings;
        // Settings and mixer are held from before the reload and read again afterwards, so the new
        // values must arrive in these same objects.
        var mixer = settings.masterMixerGroup!.mixer!;
        Assert.Equal(0f, settings.MusicAudioMixerGroup!.Gain);

        if (editSettings)
        {
            content.Edit("assets/audio/settings.json", "\"musicVolume\": 0.55", "\"musicVolume\": 0.3");
        }

        if (editMixer)
        {
            // Adds a parameter that did not exist before, which makes it visible whether the new
            // mixer file was read. VolumeSounds stays at 0, so the gain of the sounds must still
            // be 1.
            content.Edit("assets/audio/mixer.json", "{ \"name\": \"VolumeSounds\", \"value\": 0 }", "{ \"name\": \"VolumeSounds\", \"value\": 0 }, { \"name\": \"VolumeVoices\", \"value\": -12 }");
        }

        Assert.True(w.Session!.Reload(), string.Join("\n", w.Session.ReloadErrors));
        w.Frames(2);

        Assert.Same(manager, AudioManager.Instance);
        Assert.True(manager.GetMusicMuted());
        Assert.False(manager.GetSoundMuted());
        // The mute has to be applied again on top of the reloaded values; with music still muted
        // its gain is 0 in each of the three cases.
        Assert.Equal(0f, settings.MusicAudioMixerGroup!.Gain);
        Assert.Equal(1f, settings.SoundAudioMixerGroup!.Gain, 3);
        Assert.Equal(editSettings ? 0.3f : 0.55f, settings.musicVolume);
        // The right side is true only if the parameter exists and is -12, so this also fails when
        // the value turns up without the mixer having been edited.
        Assert.Equal(editMixer, mixer.GetFloat("VolumeVoices", out var voices) && voices == -12f);
        Assert.Equal(1, Preferences.Current.GetInt(AudioManagerSettings.MUSIC_MUTE_KEY));

        // The mute button still works on the new content.
        manager.SetMusicMuted(false);
        Assert.Equal(1f, settings.MusicAudioMixerGroup!.Gain, 3);
    }

    /// <summary>
    /// Looks the player up in the current scene at each call, since a reload replaces the object
    /// and an earlier reference would point into the old scene.
    /// </summary>
    private static SceneObject Player(TestWorld w) => w.Scene.FindRoot("Player")!;

    private static List<T> Everywhere<T>(TestWorld w)
        where T : class
    {
        // Inactive objects are included so that a duplicate that was merely switched off is still
        // counted.
        var found = w.Loop.Scenes.Persistent.FindAll<T>(includeInactive: true);
        foreach (var scene in w.Loop.Scenes.Loaded)
        {
            found.AddRange(scene.FindAll<T>(includeInactive: true));
        }

        return found;
    }
}
