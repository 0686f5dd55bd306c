/*
 * Follows the settings panel from opening to its lasting effects, in the menu, in a pause screen
 * and after a restart of the game. Each test starts its own TestWorld and passes it to the static
 * helpers. OpenFromTheMenu brings the panel up, ChooseRow makes it wait for a new key or button,
 * and the next input is bound, refused or taken as a cancel. Results are read both from the shared
 * state in ControlBindings and PlayerSettings and from the texts on screen, which must agree.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>The settings panel in the real menu and in a level's pause screen, driven by keys through the engine's input.</summary>
public class SettingsPanelTests
{
    private static Selectable? Selected(TestWorld w) => w.Loop.GetSystem<UiSystem>().Selected;

    private static void Press(TestWorld w, params Key[] keys) => ScreenKeys.Press(w, 0.6f, keys);

    private static T At<T>(TestWorld w, string path)
        where T : class => w.Scene.FindPath(path)!.GetComponent<T>();

    /// <summary>The menu with its settings, and the panel opened from the button beside the sound switches.</summary>
    private static SettingsPanel OpenFromTheMenu(TestWorld w)
    {
        w.Advance(1f);
        // O leads from the main panel to the settings layout, number 2, which must be showing
        // before its More button is selected and pressed.
        Press(w, Key.O);
        Assert.Equal(2, At<LayoutChanger>(w, "/UI/Panels").CurrentLayout);
        w.Loop.GetSystem<UiSystem>().SetSelected(At<Button>(w, "/UI/Panels/Settings/More"));
        Press(w, Key.Enter);
        var panel = At<SettingsPanel>(w, "/SettingsPanel");
        Assert.True(panel.IsOpen);
        return panel;
    }

    /// <summary>Chooses an action's row in the controls list as a player does, by selecting it and pressing Enter.</summary>
    private static void ChooseRow(TestWorld w, string panelPath, GameAction action)
    {
        // Relies on the order of GameAction, where the items come after the other actions, and on
        // rows being named after their enum members: Take gives Actions/Take and Item2 gives
        // Items/Item2.
        var row = w.Scene.FindPath(panelPath + "/Window/Card/" + (action >= GameAction.Item1 ? "Items/" : "Actions/") + action)!;
        w.Loop.GetSystem<UiSystem>().SetSelected(row.GetComponent<Button>());
        Press(w, Key.Enter);
    }

    /// <summary>
    /// Reads rows under Actions only; an item's row lies under Items and is not found by this path.
    /// </summary>
    private static string RowKey(TestWorld w, string panelPath, GameAction action) =>
        w.Scene.FindPath(panelPath + "/Window/Card/Actions/" + action + "/Key")!.GetComponent<Text>().text;

    [Fact]
    public void FromTheMenu_ThePanelOpensOverTheSettings_ListsEveryAction_AndEscapeClosesIt()
    {
        using var w = TestWorld.StartGame(scene: 1);
        var panel = OpenFromTheMenu(w);

        Assert.Same(At<Button>(w, "/SettingsPanel/Window/Card/Switches/Captions/Switch"), Selected(w));
        // 8 actions and 9 items make 17 rows, so a row added to or removed from the panel must
        // change these counts.
        Assert.Equal(8, w.Scene.FindPath("/SettingsPanel/Window/Card/Actions")!.Children.Count);
        Assert.Equal(9, w.Scene.FindPath("/SettingsPanel/Window/Card/Items")!.Children.Count);
        Assert.Equal("W / \u2191", RowKey(w, "/SettingsPanel", GameAction.MoveUp));
        Assert.Equal("Start", w.Scene.FindPath("/SettingsPanel/Window/Card/Actions/Pause/Pad")!.GetComponent<Text>().text);

        Press(w, Key.Down);
        Assert.Same(At<Button>(w, "/SettingsPanel/Window/Card/Switches/HighContrastCone/Switch"), Selected(w));

        Press(w, Key.Escape);
        Assert.False(panel.IsOpen);
        // Escape closes just the panel: the menu stays on its settings layout, and the selection
        // returns to the button that opened the panel.
        Assert.Equal(2, At<LayoutChanger>(w, "/UI/Panels").CurrentLayout);
        Assert.Same(At<Button>(w, "/UI/Panels/Settings/More"), Selected(w));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void FromThePause_AKeyIsRebound_TheHintFollows_AndTheOldKeyNoLongerActs()
    {
        using var w = TestWorld.StartGame(scene: 4);
        w.Advance(1.2f);
        Press(w, Key.Escape);
        At<Button>(w, "/PauseScreen/Window/Card/Options/Settings").Click();
        w.Frames(2);
        // The pause screen holds a panel of its own at another path than the menu's, which is why
        // ChooseRow and RowKey take the panel's path.
        var panel = At<SettingsPanel>(w, "/PauseScreen/SettingsPanel");
        Assert.True(panel.IsOpen);

        ChooseRow(w, "/PauseScreen/SettingsPanel", GameAction.Overview);
        Assert.Equal(GameAction.Overview, panel.WaitingFor);
        // While the row waits for a key, an ellipsis stands in place of the old key's name.
        Assert.Equal("\u2026", RowKey(w, "/PauseScreen/SettingsPanel", GameAction.Overview));
        Press(w, Key.B);

        Assert.Equal(GameAction.None, panel.WaitingFor);
        Assert.Equal("Overview: B", panel.Message);
        Assert.Equal("B", RowKey(w, "/PauseScreen/SettingsPanel", GameAction.Overview));
        // The hint lies in the level's own interface, outside the panel, and must follow the new
        // binding as well.
        Assert.Equal("B", w.Scene.FindPath("/UI/ViewToggle/Hint/Key")!.GetComponent<Text>().text);

        // Escape closes the panel, then the pause.
        Press(w, Key.Escape);
        Assert.False(panel.IsOpen);
        Assert.True(w.Scene.FindPath("/PauseScreen/Window")!.ActiveSelf);
        Press(w, Key.Escape);
        Assert.Equal(1f, Time.TimeScale);

        // V was the key for Overview before the change. It is tried first, while the label still
        // reads Overview: had V still acted, the label would already be Back, and B would then
        // have switched it the other way.
        Press(w, Key.V);
        Assert.Equal("Overview", w.Scene.FindPath("/UI/ViewToggle/Label")!.GetComponent<Text>().text);
        Press(w, Key.B);
        Assert.Equal("Back", w.Scene.FindPath("/UI/ViewToggle/Label")!.GetComponent<Text>().text);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void WhileWaiting_ATakenKeyIsRefusedWithItsAction_ArrowsAndEnterAreTakenAsKeys_AndEscapeOnlyStopsWaiting()
    {
        using var w = TestWorld.StartGame(scene: 1);
        var panel = OpenFromTheMenu(w);
        ChooseRow(w, "/SettingsPanel", GameAction.Take);
        // Remembered so that the Down press below can be shown to reach the waiting row as a key
        // without moving the selection.
        var selected = Selected(w);

        Press(w, Key.V);
        Assert.Equal("V is already bound to Overview", panel.Message);
        // A refusal does not end the wait, so the next key can be tried at once without choosing
        // the row again.
        Assert.Equal(GameAction.Take, panel.WaitingFor);
        Press(w, Key.Down);
        Assert.Equal("\u2193 is already bound to Move down", panel.Message);
        Assert.Same(selected, Selected(w));
        Press(w, Key.Enter);
        Assert.Equal("Enter is kept for the game itself", panel.Message);
        // After three refused keys the action still has its default, so a refusal changes no
        // binding.
        Assert.Equal(Key.E, ControlBindings.Get(GameAction.Take).Key);

        // The first Escape ends the wait and leaves the panel open with the old key shown; it
        // takes a second one to close the panel.
        Press(w, Key.Escape);
        Assert.Equal(GameAction.None, panel.WaitingFor);
        Assert.True(panel.IsOpen);
        Assert.Equal("E", RowKey(w, "/SettingsPanel", GameAction.Take));

        Press(w, Key.Escape);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void AGamepadButton_IsBoundTheSameWay_AndBStopsWaiting()
    {
        using var w = TestWorld.StartGame(scene: 1);
        var panel = OpenFromTheMenu(w);
        ChooseRow(w, "/SettingsPanel", GameAction.Restart);

        // The pad button is set on the current input state and handed over with Input.SetFrame,
        // since the Press helper takes keys only.
        var state = Input.State;
        state.Pad = GamepadButtons.LeftShoulder;
        Input.SetFrame(state);
        w.Frames(1);
        w.Hold();
        w.Frames(1);

        Assert.Equal(GamepadButtons.LeftShoulder, ControlBindings.Get(GameAction.Restart).Pad);
        Assert.Equal("LB", w.Scene.FindPath("/SettingsPanel/Window/Card/Actions/Restart/Pad")!.GetComponent<Text>().text);

        ChooseRow(w, "/SettingsPanel", GameAction.Restart);
        state = Input.State;
        // B is read as a cancel while a row waits, as Escape is on the keyboard, so one frame with
        // it ends the wait but leaves the panel open.
        state.Pad = GamepadButtons.B;
        Input.SetFrame(state);
        w.Frames(1);
        Assert.Equal(GameAction.None, panel.WaitingFor);
        Assert.True(panel.IsOpen);
    }

    [Fact]
    public void TheSwitchesAndResetToDefaults_WorkFromThePanel()
    {
        using var w = TestWorld.StartGame(scene: 1);
        var panel = OpenFromTheMenu(w);
        var captions = w.Scene.FindPath("/SettingsPanel/Window/Card/Switches/Captions/Switch/State")!.GetComponent<Text>();
        Assert.Equal("Off", captions.text);

        // Enter lands on the Captions switch because the panel selects it on opening.
        Press(w, Key.Enter);
        Assert.True(PlayerSettings.Captions);
        Assert.Equal("On", captions.text);
        At<Button>(w, "/SettingsPanel/Window/Card/Switches/HighContrastCone/Switch").Click();
        Assert.True(PlayerSettings.HighContrastCone);

        // The binding is changed behind the panel's back while it is open, so the row must follow
        // the change itself and not just the panel's own input.
        ControlBindings.Rebind(GameAction.Take, Key.I);
        Assert.Equal("I", RowKey(w, "/SettingsPanel", GameAction.Take));
        At<Button>(w, "/SettingsPanel/Window/Card/Reset").Click();
        Assert.Equal("E", RowKey(w, "/SettingsPanel", GameAction.Take));
        Assert.Equal("Every control is back to its default", panel.Message);
        // Reset covers the controls alone: the captions turned on above stay on.
        Assert.True(PlayerSettings.Captions);
    }

    [Fact]
    public void InRussian_ThePanelAndItsRefusalsSpeakRussian()
    {
        using var w = TestWorld.StartGame(scene: 1);
        Localization.Instance.SetCurrentLanguage("Russian");
        var panel = OpenFromTheMenu(w);
        Assert.Equal("Идти вверх", w.Scene.FindPath("/SettingsPanel/Window/Card/Actions/MoveUp/Action")!.GetComponent<Text>().text);
        Assert.Equal("Выкл", w.Scene.FindPath("/SettingsPanel/Window/Card/Switches/Captions/Switch/State")!.GetComponent<Text>().text);

        ChooseRow(w, "/SettingsPanel", GameAction.Item1);
        // Space is free at first and goes to Item1. Trying it again for Item2 then gives a
        // refusal, which must name both the key and its owner in Russian.
        Press(w, Key.Space);
        Assert.Equal("Предмет 1: Пробел", panel.Message);
        ChooseRow(w, "/SettingsPanel", GameAction.Item2);
        Press(w, Key.Space);
        Assert.Equal("Пробел уже используется: «Предмет 1»", panel.Message);
    }

    [Fact]
    public void BindingsAndSwitches_SurviveARestartOfTheGame()
    {
        // The new Guid gives each run its own folder, so runs at the same time do not share
        // preferences.
        var saved = Path.Combine(Path.GetTempPath(), "tiptoe-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = TestWorld.StartGame(scene: 1))
            {
                OpenFromTheMenu(first);
                Press(first, Key.Enter);
                ChooseRow(first, "/SettingsPanel", GameAction.Take);
                Press(first, Key.I);
                // The session is quit before its preferences are copied, and the copy is made
                // before the first world is disposed, so the test does not depend on that world's
                // folder outliving it.
                first.Session!.Quit();
                Directory.CreateDirectory(saved);
                File.Copy(Path.Combine(first.Folder, "prefs.json"), Path.Combine(saved, "prefs.json"));
            }

            using var _ = new TestWorld();
            Assert.Equal(Key.E, ControlBindings.Get(GameAction.Take).Key);
            using var second = GameSession.Start(new GameSessionOptions { DataDir = saved, Scene = 1, NoAnalytics = true, Quiet = true });
            second.Tick(1f / 60f);

            Assert.Equal(Key.I, ControlBindings.Get(GameAction.Take).Key);
            Assert.True(PlayerSettings.Captions);
            // This switch was never touched, so it shows that loading brings back the saved
            // choices without turning on others.
            Assert.False(PlayerSettings.HighContrastCone);
            Assert.Equal("I", second.ActiveScene!.FindPath("/SettingsPanel/Window/Card/Actions/Take/Key")!.GetComponent<Text>().text);
            second.Quit();
        }
        finally
        {
            // The second session is disposed as the try block is left, which comes before this
            // deletion of the folder it was given.
            Directory.Delete(saved, recursive: true);
        }
    }

    [Fact]
    public void TheFirstTutorialsTips_NameTheBoundKeys_InEitherLanguage()
    {
        using var w = TestWorld.StartGame(scene: 2);
        w.Frames(2);
        var tip1 = At<Text>(w, "/UI/Tips/Tip1/Text");
        Assert.StartsWith("Move with WASD, the arrows", tip1.text);

        ControlBindings.Rebind(GameAction.MoveUp, Key.I);
        ControlBindings.Rebind(GameAction.Take, Key.Space);
        Assert.StartsWith("Move with IASD, the arrows", tip1.text);

        Localization.Instance.SetCurrentLanguage("Russian");
        // The second tip is made active by hand instead of by playing up to it. Its text must then
        // combine both earlier changes, the Russian wording and Space for Take.
        w.Scene.FindPath("/UI/Tips/Tip2")!.SetActive(true);
        Assert.Equal("Подойдите к банану и возьмите его: Пробел или кнопка «Взять»", At<Text>(w, "/UI/Tips/Tip2/Text").text);
    }
}
