/*
 * Drives the lose and win screens with keys and gamepad buttons and follows the selection by the
 * path of the selected object. Each test starts the services, builds the screen from its prefab,
 * switches it on and runs two frames before it reads the selection. Where a button's effect must
 * be seen, its click is wired to something visible, such as hiding the screen or counting a
 * reward. The lose screen tests also wait for a rewarded ad to load, because the revive button
 * depends on it.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.App;
using Tiptoe.Game.Tests.Flows;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>The lose and the win screen driven by the arrows, Enter and the gamepad, as the other screens are.</summary>
public class OutcomeScreenKeysTests
{
    private static void Press(TestWorld w, params Key[] keys) => ScreenKeys.Press(w, 0.1f, keys);

    private static void Pad(TestWorld w, GamepadButtons buttons)
    {
        // Changes just the pad buttons of the present input, shows them for one frame, and then
        // Hold with no keys ends the press before two more frames run.
        var state = Input.State;
        state.Pad = buttons;
        Input.SetFrame(state);
        w.Frames(1);
        w.Hold();
        w.Frames(2);
    }

    private static string? Selected(TestWorld w) => w.Loop.GetSystem<UiSystem>().Selected?.SceneObject.Path;

    [Fact]
    public void TheLoseScreen_SelectsTheReviveOnceAnAdIsReady_TheArrowsMoveToRestartAndMenu_AndEnterChooses()
    {
        using var w = new TestWorld();
        GameServices.Start();
        AdManager.Initialize();
        // Loading takes some time, so the world runs until an ad is ready, for at most 3 seconds.
        // The screen is switched on after that, which lets Revive take the first selection.
        Assert.True(w.RunUntil(AdManager.RewardedAdIsLoaded, 3f));
        // The menu button's click is set to hide the screen, so an inactive screen at the end
        // proves that Enter reached this button.
        var lose = w.Build("""
            { "prefab": "prefabs/ui/lose-screen", "set": {
                "Card/Menu:Button": { "onClick": [{ "target": "/LoseScreen", "method": "SetActive", "arg": false }] } } }
            """);
        lose.SetActive(true);
        w.Frames(2);
        Assert.Equal("/LoseScreen/Card/Revive", Selected(w));
        Assert.True(lose.Find("Card/Revive/Highlight")!.ActiveSelf);

        Press(w, Key.Down);
        Assert.Equal("/LoseScreen/Card/Restart", Selected(w));
        Assert.False(lose.Find("Card/Revive/Highlight")!.ActiveSelf);
        Pad(w, GamepadButtons.DPadRight);
        Assert.Equal("/LoseScreen/Card/Menu", Selected(w));
        Assert.True(lose.Find("Card/Menu/Highlight")!.ActiveSelf);

        Press(w, Key.Enter);
        Assert.False(lose.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void TheReviveChosenByEnter_ShowsTheAd_WhichTheKeyClosesOnlyOnceItsCountdownHasRunOut(Key key)
    {
        using var w = new TestWorld();
        GameServices.Start();
        AdManager.Initialize();
        Assert.True(w.RunUntil(AdManager.RewardedAdIsLoaded, 3f));
        var lose = w.Build("""{ "prefab": "prefabs/ui/lose-screen" }""");
        var rewarded = 0;
        // Wires the button to the ad as a level would, and counts the reward callback to catch a
        // reward given twice.
        lose.Find("Card/Revive")!.GetComponent<Button>().onClick.AddListener(() => AdManager.ShowRewardedAd(() => rewarded++, "Revive"));
        lose.SetActive(true);
        w.Frames(2);

        Press(w, Key.Enter);
        var ad = AdNetwork.Showing;
        Assert.NotNull(ad);
        // This press falls within the countdown, so the very same ad must still be showing
        // afterwards.
        Press(w, key);
        Assert.Same(ad, AdNetwork.Showing);
        Assert.True(w.RunUntil(() => ad.CanClose, 3f));
        // One more frame passes after the ad becomes closable, so the next press starts from a
        // settled state.
        w.Frames(1);

        Press(w, key);
        Assert.Null(AdNetwork.Showing);
        Assert.True(ad.IsClosed);
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void TheWinScreen_SelectsNextLevel_TheArrowsMoveToRestartAndMenu_AndGamepadAChooses()
    {
        using var w = new TestWorld();
        GameServices.Start();
        // Here the restart button hides the panel, which makes its click by gamepad visible in the
        // last assertion.
        var win = w.Build("""
            { "prefab": "prefabs/ui/win-screen", "set": {
                "Panel/Restart:Button": { "onClick": [{ "target": "/WinScreen/Panel", "method": "SetActive", "arg": false }] } } }
            """);
        var panel = win.Find("Panel")!;
        panel.SetActive(true);
        w.Frames(2);
        Assert.Equal("/WinScreen/Panel/Next", Selected(w));

        Press(w, Key.Left);
        Assert.Equal("/WinScreen/Panel/Restart", Selected(w));
        Press(w, Key.Left);
        Assert.Equal("/WinScreen/Panel/Menu", Selected(w));
        // One step back from Menu lands on Restart, the button that A then presses.
        Press(w, Key.Right);
        Assert.True(win.Find("Panel/Restart/Highlight")!.ActiveSelf);

        Pad(w, GamepadButtons.A);
        Assert.False(panel.ActiveSelf);
    }
}
