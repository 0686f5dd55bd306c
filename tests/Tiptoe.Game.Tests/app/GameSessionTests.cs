/*
 * Starts whole game sessions through TestWorld.StartGame or GameSession.Start and checks which
 * scene runs, which services answer and what lands in the data folder. Tests of a successful start
 * step frames by hand through the world, then look at the active scene and at statics such as
 * ServiceLocator and AudioManager.Instance. Tests of a refused start use a bare TestWorld for its
 * folder and expect a GameSessionStartException whose message names the bad option. Each test
 * disposes its world on leaving.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.App;

/// <summary>The game started on the real content as a launch starts it, in a temporary data folder.</summary>
public sealed class GameSessionTests
{
    [Fact]
    public void FromTheStartUpScene_AFirstGameGoesOnToLevelOne_WithTheLogAndPreferencesInTheDataFolder()
    {
        using var w = TestWorld.StartGame();
        var session = w.Session!;
        Assert.Equal("startup", session.ActiveScene!.Name);

        // The start-up scene changes only as frames run, so the wait is on the scene name; the
        // files are read after Quit has been called.
        Assert.True(w.RunUntil(() => session.ActiveScene!.Name == "tutorial1"), $"still in {session.ActiveScene}");
        session.Quit();

        Assert.Equal(2, session.ActiveScene!.BuildIndex);
        Assert.Equal(Path.GetFullPath(w.Folder), session.DataFolder);
        Assert.Contains("Started in scene startup (build index 0)", File.ReadAllText(Path.Combine(w.Folder, GameSession.LogFileName)));
        Assert.True(File.Exists(Path.Combine(w.Folder, "prefs.json")));
        Assert.NotNull(ServiceLocator.GetService<SaveLoadSystem>());
    }

    /// <summary>
    /// The spellings differ in the content prefix, the extension and the slashes, yet all must open
    /// the same scene. It has build index -1 and is still active after 30 frames, so no move to
    /// another scene took place.
    /// </summary>
    [Theory]
    [InlineData("scenes/sample")]
    [InlineData("scenes/sample.scene.json")]
    [InlineData("content/scenes/sample.scene.json")]
    [InlineData("./content/scenes/sample")]
    [InlineData("content\\scenes\\sample.scene.json")]
    public void ASceneOpenedDirectly_GetsTheServices_AndStays(string sceneFile)
    {
        using var w = TestWorld.StartGame(sceneFile: sceneFile);
        w.Frames(30);

        Assert.Equal("sample", w.Scene.Name);
        Assert.Equal(-1, w.Scene.BuildIndex);
        Assert.NotNull(ServiceLocator.GetService<MoneyBank>());
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, null)]
    [InlineData(0, "scenes/sample")]
    [InlineData(0, "scenes/demo")]
    public void EveryBuildScene_AndASceneOpenedDirectly_PlaysASoundThroughTheKeptAudioManager(int scene, string? sceneFile)
    {
        using var w = TestWorld.StartGame(scene, sceneFile);
        var manager = SceneManager.FindObjectOfType<AudioManager>();
        Assert.NotNull(manager);

        // From the start-up scene the run goes on to level 1 within these frames; the manager goes along.
        Assert.True(w.RunUntil(() => w.Scene.BuildIndex != 0), $"still in {w.Scene}");
        // Same object, not merely another manager: a scene change that built a second one would
        // fail here.
        Assert.Same(manager, AudioManager.Instance);
        AudioManager.Instance!.PlaySound("click1");
        w.Frames(1);

        Assert.True(manager!.SceneObject.Find("SoundFirst")!.GetComponent<AudioSource>().IsPlaying, "click1 is not playing");
        Assert.Same(w.Loop.Scenes.Persistent, manager.SceneObject.Scene);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// Messages are matched by fragment, so the repeated no-such-scene rows check separate parts of
    /// one message: the refused name, then scenes that do exist. A folder such as content/scenes
    /// does not count as a scene.
    /// </summary>
    [Theory]
    [InlineData(99, null, "--scene 99: the build has ")]
    [InlineData(0, "scenes/no-such-scene", "--scene-file scenes/no-such-scene: no such scene")]
    [InlineData(0, "scenes/no-such-scene", "scenes/demo, ")]
    [InlineData(0, "scenes/no-such-scene", "scenes/flat, ")]
    [InlineData(0, "content/scenes", "--scene-file content/scenes: no such scene")]
    [InlineData(0, "content/missing/demo.scene.json", "--scene-file content/missing/demo.scene.json: no such scene")]
    public void AnOptionThatNamesNothing_StopsTheStart_SayingWhat(int scene, string? sceneFile, string message)
    {
        // Start is called directly here, since the exception itself is the result under test.
        using var w = new TestWorld();

        var e = Assert.Throws<GameSessionStartException>(() => GameSession.Start(new GameSessionOptions { DataDir = w.Folder, Scene = scene, SceneFile = sceneFile, Quiet = true }));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AContentFolderThatIsNotThere_StopsTheStart()
    {
        using var w = new TestWorld();
        var missing = Path.Combine(w.Folder, "no-content");

        var e = Assert.Throws<GameSessionStartException>(() => GameSession.Start(new GameSessionOptions { ContentDir = missing, DataDir = w.Folder, Quiet = true }));

        Assert.Contains(missing, e.Message);
    }
}
