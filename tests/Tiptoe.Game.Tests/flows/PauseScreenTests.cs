/*
 * Runs the pause screen inside the first level, build scene 2, with a new world for each test made
 * in the constructor and ended by Dispose. Tests open the pause by Escape, the gamepad's Start or
 * a loss of focus, then read two signs of it: whether Window is active and whether Time.TimeScale
 * is 0. Others follow the ways out of the pause, or change the language there and carry it on to
 * the win screen.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>The pause screen prefab in level 1 of the build, driven by keys, the mouse and the window's focus.</summary>
public sealed class PauseScreenTests : IDisposable
{
    private readonly TestWorld _world;

    public PauseScreenTests()
    {
        _world = TestWorld.StartGame(scene: 2);
        _world.Advance(1.2f);
    }

    public void Dispose() => _world.Dispose();

    private Scene Scene => _world.Scene;

    /// <summary>
    /// Looked up anew on each use; the path must resolve while the window is hidden too, since
    /// tests read ActiveSelf as false from it.
    /// </summary>
    private SceneObject Window => Scene.FindPath("/PauseScreen/Window")!;

    private void Press(params Key[] keys) => ScreenKeys.Press(_world, 0.2f, keys);

    [Fact]
    public void EscapeOpensThePause_StoppingTime_AndEscapeAgainResumes()
    {
        Press(Key.Escape);
        Assert.True(Window.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(Scene.FindPath("/PauseScreen/Window/Card/Resume")!.GetComponent<Button>(), _world.Loop.GetSystem<UiSystem>().Selected);

        Press(Key.Escape);
        Assert.False(Window.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void GamepadStartPauses_AndBResumes()
    {
        var pad = Input.State;
        pad.Pad = GamepadButtons.Start;
        Input.SetFrame(pad);
        _world.Frames(1);
        _world.Hold();
        _world.Frames(2);
        Assert.True(Window.ActiveSelf);

        pad = Input.State;
        // Assigning the value replaces Start instead of adding to it, so B is the one pad button
        // in this frame.
        pad.Pad = GamepadButtons.B;
        Input.SetFrame(pad);
        _world.Frames(1);
        Assert.False(Window.ActiveSelf);
    }

    [Fact]
    public void LosingTheWindowsFocus_Pauses_AndComingBackLeavesThePauseShown()
    {
        Application.SetFocused(false);
        _world.Frames(1);
        Assert.True(Window.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        // Regaining focus must not resume by itself; the two frames give a wrong resume the chance
        // to show.
        Application.SetFocused(true);
        _world.Frames(2);
        Assert.True(Window.ActiveSelf);
    }

    [Fact]
    public void MenuFromThePause_GoesToTheMenu_WithTimeRunningAgain()
    {
        Press(Key.Escape);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("/PauseScreen/Window/Card/Menu", _world.Loop.GetSystem<UiSystem>().Selected?.SceneObject.Path);

        Press(Key.Enter);

        Assert.True(_world.RunUntil(() => Scene.BuildIndex == 1), "still in " + Scene.Name);
        // The pause had set the scale to 0, and a value left over from it would carry into the
        // menu.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void RestartFromThePause_IsBoundToTheLevelsSceneController()
    {
        var restart = Scene.FindPath("/PauseScreen/Window/Card/Restart")!.GetComponent<Button>().onClick.Entries;
        // Checks the binding without pressing the button: Assert.Single fails on no entry as well
        // as on two, and the target must be the very SceneController on this level's Fade object.
        var entry = Assert.Single(restart);
        Assert.Same(Scene.FindPath("/Fade")!.GetComponent<SceneController>(), entry.Target);
        Assert.Equal(nameof(SceneController.Restart), entry.Method);
    }

    [Fact]
    public void ALanguageChosenOnThePause_ShowsOnItsButtons_AndTheWinScreenIsInIt()
    {
        Press(Key.Escape);
        var english = Scene.FindPath("/PauseScreen/Window/Card/Options/English")!;
        var russian = Scene.FindPath("/PauseScreen/Window/Card/Options/Russian")!;
        Assert.True(english.Find("Mark")!.ActiveSelf);
        Assert.False(russian.Find("Mark")!.ActiveSelf);
        // The colour of the button not chosen, read while English is current. After the click
        // English must have it and Russian must not, which proves the highlight moved without
        // naming a colour.
        var plain = russian.GetComponent<Image>().color;

        russian.GetComponent<Button>().Click();

        Assert.False(english.Find("Mark")!.ActiveSelf);
        Assert.True(russian.Find("Mark")!.ActiveSelf);
        Assert.Equal(plain, english.GetComponent<Image>().color);
        Assert.NotEqual(plain, russian.GetComponent<Image>().color);

        // The win screen's texts were first written in English when the level started.
        Press(Key.Escape);
        // The broadcast brings up the win screen without any prank being played; the pause is
        // closed first so that time runs again.
        Messenger.Broadcast(GameEvents.win);
        _world.Advance(3f);
        Assert.Equal("Мой лучший пранк над Профи! 1", Scene.FindPath("/WinScreen/Panel/Frame/Title")!.GetComponent<Text>().text);
        var views = Scene.FindPath("/WinScreen/Panel/Frame/Views")!.GetComponent<Text>().text.Split(' ');
        // The noun is worked out from the number shown, so the test holds for any count. By the
        // Russian plural rules 21 is One, 22 is Few, and 5 or 11 fall to the last case.
        var word = PluralRules.Of("ru", long.Parse(views[0])) switch
        {
            PluralCategory.One => "просмотр",
            PluralCategory.Few => "просмотра",
            _ => "просмотров",
        };
        Assert.Equal(word, views[1]);
    }
}
