/*
 * Checks the menu by starting a whole game on build scene 1 and reading what its scene objects
 * show afterwards. xUnit makes a new instance for each test, so the constructor gives each one its
 * own world and Dispose ends it. A test presses keys through Press, which also waits for the
 * panels to settle, then finds controls by scene path with At and compares them with Selected.
 * LayoutChanger.CurrentLayout tells the panels apart: 0 is the main panel, 1 the level list and 2
 * the settings.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>The real menu scene, opened as a launch with a save opens it, driven only by keys through the engine's input.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private readonly TestWorld _world;

    public MenuSceneTests()
    {
        _world = TestWorld.StartGame(scene: 1);
        _world.Advance(1f);
    }

    public void Dispose() => _world.Dispose();

    private Scene Scene => _world.Scene;

    private Selectable? Selected => _world.Loop.GetSystem<UiSystem>().Selected;

    private T At<T>(string path)
        where T : class => Scene.FindPath(path)!.GetComponent<T>();

    /// <summary>
    /// Keys passed in one call are held together in the same frame, so two steps down need two
    /// calls.
    /// </summary>
    private void Press(params Key[] keys) => ScreenKeys.Press(_world, 0.6f, keys);

    [Fact]
    public void TheMenuOpensOnPlay_AndTheLevelListAndBackWorkByKeys()
    {
        Assert.Same(At<Button>("/UI/Panels/Main/Play"), Selected);

        Press(Key.Down);
        Assert.Same(At<Button>("/UI/Panels/Main/Levels"), Selected);
        Press(Key.Enter);

        Assert.Equal(1, At<LayoutChanger>("/UI/Panels").CurrentLayout);
        Assert.False(Scene.FindPath("/UI/Panels/Main")!.ActiveSelf);
        var levels = Scene.FindPath("/UI/Panels/Levels/Card/Grid")!.Children.Where(c => c.ActiveSelf).ToList();
        // Levels begin at build index 2, so a build of 10 scenes must show 8 active buttons;
        // inactive children of the grid are not counted.
        Assert.Equal(SceneManager.SceneCount - 2, levels.Count);
        Assert.Same(levels[0].GetComponent<Button>(), Selected);
        Assert.Equal(1, Scene.BuildIndex);

        Press(Key.Escape);
        Assert.Equal(0, At<LayoutChanger>("/UI/Panels").CurrentLayout);
        // Going back selects the button that opened the list, not Play, which was selected at the
        // start.
        Assert.Same(At<Button>("/UI/Panels/Main/Levels"), Selected);
        Assert.Equal(1, Scene.BuildIndex);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void ChoosingRussianInTheSettings_ChangesEveryTextOfTheMenuAtOnce()
    {
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(2, At<LayoutChanger>("/UI/Panels").CurrentLayout);
        Assert.Same(At<Button>("/UI/Panels/Settings/Music/Switch/Button"), Selected);

        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Same(At<Button>("/UI/Panels/Settings/Language/Choices/Russian"), Selected);
        // Moving the selection onto Russian chooses nothing yet: the mark stays on English until
        // Enter is pressed.
        Assert.True(Scene.FindPath("/UI/Panels/Settings/Language/Choices/English/Mark")!.ActiveSelf);
        Assert.False(Scene.FindPath("/UI/Panels/Settings/Language/Choices/Russian/Mark")!.ActiveSelf);
        Press(Key.Enter);

        Assert.False(Scene.FindPath("/UI/Panels/Settings/Language/Choices/English/Mark")!.ActiveSelf);
        Assert.True(Scene.FindPath("/UI/Panels/Settings/Language/Choices/Russian/Mark")!.ActiveSelf);

        Assert.Equal("Russian", Localization.Instance.Current.Name);
        Assert.Equal("Настройки", At<Text>("/UI/Panels/Settings/Title").text);
        Press(Key.Escape);
        Assert.Equal("Играть", At<Text>("/UI/Panels/Main/Play/Label").text);
        Assert.Equal("Уровни", At<Text>("/UI/Panels/Main/Levels/Label").text);
        Assert.Equal("Выход", At<Text>("/UI/Panels/Main/Quit/Label").text);
    }

    [Fact]
    public void EscapeOnTheMainPanel_AsksToQuit_StayKeepsTheGame_AndLeaveAsksTheHostToClose()
    {
        Press(Key.Escape);
        Assert.True(Scene.FindPath("/UI/QuitDialog")!.ActiveSelf);
        Assert.Same(At<Button>("/UI/QuitDialog/Card/Stay"), Selected);

        // Stay is selected when the dialog opens, so a hasty Enter keeps the game running; leaving
        // takes a deliberate step to the right.
        Press(Key.Enter);
        Assert.False(Scene.FindPath("/UI/QuitDialog")!.ActiveSelf);
        Assert.False(Application.QuitRequested);
        Assert.Same(At<Button>("/UI/Panels/Main/Play"), Selected);

        Press(Key.Escape);
        Press(Key.Right);
        Assert.Same(At<Button>("/UI/QuitDialog/Card/Leave"), Selected);
        Press(Key.Enter);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void EnterOnPlay_StartsLevelOne_OnAFreshSave()
    {
        Press(Key.Enter);

        Assert.True(_world.RunUntil(() => Scene.BuildIndex == 2), $"still in {Scene.Name}");
    }

    [Fact]
    public void TheMuteSwitches_ShowAndKeepTheFlags()
    {
        var music = At<MuteButton>("/UI/Panels/Settings/Music/Switch/Button");
        // The layout is switched directly instead of by keys. The Enter below still reaches the
        // music switch, because the settings layout selects it on opening.
        At<LayoutChanger>("/UI/Panels").ChangeLayout(2);
        _world.Advance(0.6f);
        var image = music.GetComponent<Image>();
        Assert.Equal("sprites/note-on", image.sprite!.AssetPath);

        Press(Key.Enter);

        Assert.True(AudioManager.Instance!.GetMusicMuted());
        // The default of 0 makes a key that was never stored fail here, so the mute must have
        // reached the preferences and not just the audio manager.
        Assert.Equal(1, Tiptoe.Engine.Storage.Preferences.Current.GetInt(AudioManagerSettings.MUSIC_MUTE_KEY, 0));
        Assert.Equal("sprites/note-off", image.sprite!.AssetPath);
    }
}
