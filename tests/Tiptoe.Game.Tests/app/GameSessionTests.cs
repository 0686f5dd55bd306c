using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Game.Tests.App;

/// <summary>The game started on the real content as a launch starts it, in a temporary data folder.</summary>
public sealed class GameSessionTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tiptoe-session-" + Guid.NewGuid().ToString("N"));

    public GameSessionTests()
    {
        Bootstrapper.ResetForTests();
        AdManager.ResetForTests();
        Singleton<AudioManager>.ResetForTests();
        MessengerInternal.eventTable.Clear();
    }

    public void Dispose()
    {
        Bootstrapper.ResetForTests();
        AdManager.ResetForTests();
        Singleton<AudioManager>.ResetForTests();
        MessengerInternal.eventTable.Clear();
        ContentDatabase.Current = null;
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private GameSession Start(int scene = 0, string? sceneFile = null) =>
        GameSession.Start(new GameSessionOptions { DataDir = _data, Scene = scene, SceneFile = sceneFile, NoAnalytics = true, Quiet = true });

    private static bool RunUntil(GameSession session, Func<bool> condition)
    {
        for (var i = 0; i < 600 && !condition(); i++)
        {
            session.Loop.Dispatch.WaitForInFlight(TimeSpan.FromMilliseconds(50));
            session.Tick(1f / 60f);
        }

        return condition();
    }

    [Fact]
    public void FromTheStartUpScene_AFirstGameGoesOnToLevelOne_WithTheLogAndPreferencesInTheDataFolder()
    {
        using var session = Start();
        Assert.Equal("startup", session.ActiveScene!.Name);

        Assert.True(RunUntil(session, () => session.ActiveScene!.Name == "level1"), $"still in {session.ActiveScene}");
        session.Quit();

        Assert.Equal(2, session.ActiveScene!.BuildIndex);
        Assert.Equal(Path.GetFullPath(_data), session.DataFolder);
        Assert.Contains("Started in scene startup (build index 0)", File.ReadAllText(Path.Combine(_data, GameSession.LogFileName)));
        Assert.True(File.Exists(Path.Combine(_data, "prefs.json")));
        Assert.NotNull(ServiceLocator.GetService<SaveLoadSystem>());
    }

    [Theory]
    [InlineData("scenes/sample")]
    [InlineData("scenes/sample.scene.json")]
    [InlineData("content/scenes/sample.scene.json")]
    [InlineData("./content/scenes/sample")]
    [InlineData("content\\scenes\\sample.scene.json")]
    public void ASceneOpenedDirectly_GetsTheServices_AndStays(string sceneFile)
    {
        using var session = Start(sceneFile: sceneFile);
        for (var i = 0; i < 30; i++)
        {
            session.Tick(1f / 60f);
        }

        Assert.Equal("sample", session.ActiveScene!.Name);
        Assert.Equal(-1, session.ActiveScene.BuildIndex);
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
        var errors = new List<string>();
        using var sink = Log.AddSink(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Message);
            }
        });
        using var session = Start(scene, sceneFile);
        var manager = SceneManager.FindObjectOfType<AudioManager>();
        Assert.NotNull(manager);

        // From the start-up scene the run goes on to level 1 within these frames; the manager goes along.
        Assert.True(RunUntil(session, () => session.ActiveScene!.BuildIndex != 0), $"still in {session.ActiveScene}");
        Assert.Same(manager, AudioManager.Instance);
        AudioManager.Instance!.PlaySound("click1");
        session.Tick(1f / 60f);

        Assert.True(manager!.SceneObject.Find("SoundFirst")!.GetComponent<AudioSource>().IsPlaying, "click1 is not playing");
        Assert.Same(session.Loop.Scenes.Persistent, manager.SceneObject.Scene);
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData(99, null, "--scene 99: the build has 5 scenes")]
    [InlineData(0, "scenes/no-such-scene", "--scene-file scenes/no-such-scene: no such scene")]
    [InlineData(0, "scenes/no-such-scene", "the scenes are scenes/audio-test, scenes/demo, scenes/flat, ")]
    [InlineData(0, "content/scenes", "--scene-file content/scenes: no such scene")]
    public void AnOptionThatNamesNothing_StopsTheStart_SayingWhat(int scene, string? sceneFile, string message)
    {
        var e = Assert.Throws<GameSessionStartException>(() => Start(scene, sceneFile));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AContentFolderThatIsNotThere_StopsTheStart()
    {
        var missing = Path.Combine(_data, "no-content");

        var e = Assert.Throws<GameSessionStartException>(() => GameSession.Start(new GameSessionOptions { ContentDir = missing, DataDir = _data, Quiet = true }));

        Assert.Contains(missing, e.Message);
    }
}
