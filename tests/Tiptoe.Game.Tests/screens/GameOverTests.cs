/*
 * Follows the GameOver flow from play to either end screen and on to a revive or another scene.
 * Each test builds a GameOverStage, then has the player caught or broadcasts a win, and checks
 * which screens are active. Reviving needs LoadAds first, then a click, the advertisement's reward
 * and a one-second fade before continueGame is broadcast. Scene changes are read from the active
 * build index and the list of builds loaded.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;
using static Tiptoe.Game.Tests.Screens.GameOverStage;

namespace Tiptoe.Game.Tests.Screens;

public class GameOverTests
{
    [Fact]
    public void The_Level_StartsInPlay_WithBothEndScreensHidden()
    {
        using var s = new GameOverStage();

        Assert.True(s.GameCanvas.ActiveSelf);
        Assert.False(s.LoseScreen.ActiveSelf);
        // The panel is checked and not the win screen's root, since GameOver switches the panel
        // while the animator sits on the root.
        Assert.False(s.WinScreen.Find("Panel")!.ActiveSelf);
    }

    [Fact]
    public void Caught_ShowsTheLoseScreen_WithTheReviveButton_InPlaceOfTheGameScreen()
    {
        using var s = new GameOverStage();

        s.BeCaught();

        Assert.Contains("player caught", s.Pro.Heard);
        Assert.False(s.GameCanvas.ActiveSelf);
        Assert.True(s.LoseScreen.ActiveInHierarchy);
        Assert.True(s.ReviveButton.ActiveInHierarchy);
    }

    [Fact]
    public void Without_ALoadedAdvertisement_TheReviveButtonCannotBePressed_AndAClickDoesNothing()
    {
        using var s = new GameOverStage();
        s.BeCaught();
        var revive = s.Button(s.LoseScreen, "Card/Revive");

        Assert.False(revive.interactable);
        // Calls the method directly, past the disabled button, to show that it also does nothing
        // itself when no advertisement is loaded.
        s.World.Loop.Scenes.Active!.Roots.Single(r => r.Name == "Flow").GetComponent<GameOver>().ShowRewarded();
        s.World.Advance(3f);

        Assert.Null(AdNetwork.Showing);
        Assert.True(s.LoseScreen.ActiveSelf);
        Assert.False(s.GameCanvas.ActiveSelf);
    }

    [Fact]
    public void A_GrantedRewardedAd_Revives_AfterOneSecondOfFade_InTheOrderThatEndsWithContinueGame()
    {
        using var s = new GameOverStage();
        s.LoadAds();
        s.BeCaught();
        var revive = s.Button(s.LoseScreen, "Card/Revive");
        Assert.True(revive.interactable);
        var heard = new List<string>();
        // Records the state at the very moment of the broadcast. Anything GameOver restored only
        // afterwards would show up as False in the text.
        Messenger.AddListener(GameEvents.continueGame, () => heard.Add(
            $"at spot {Vector3.Distance(HidingSpot, s.Player.Transform.Position) < 0.01f}, moving {s.Player.PlayerMovement.Enabled}, " +
            $"canvas {s.GameCanvas.ActiveSelf}, pro walking {s.Pro.CurrentState is ProWalkingState}, vision {s.Pro.View.Enabled}"));

        revive.Click();
        Assert.Equal(AdFormat.Rewarded, AdNetwork.Showing!.Ad.Format);
        // Waits for the reward, which hides the lose screen; 3 seconds is a limit, not an expected
        // time.
        Assert.True(s.World.RunUntil(() => !s.LoseScreen.ActiveSelf, 3f));

        // The reward: the player stops struggling, the Pro lets go, the lose screen goes and the fade starts.
        Assert.False(s.Player.AnimationController.GetBool("Suffocating"));
        Assert.False(s.Pro.Animator.GetBool("Strangling"));
        s.World.Frames(1);
        Assert.Equal("FadeIn", s.Fade.CurrentStateName);
        // One frame and 0.9 s stay short of the one-second fade, so nothing may be heard yet; the
        // further 0.1 s crosses it.
        s.World.Advance(0.9f);
        Assert.Empty(heard);
        Assert.False(s.GameCanvas.ActiveSelf);
        s.World.Advance(0.1f);

        Assert.Equal(new[] { "at spot True, moving True, canvas True, pro walking True, vision True" }, heard);
        Assert.True(s.Pro.Pro._canInteractive);
        // The Pro starts its route again from the first target.
        Assert.Equal("A", s.Pro.CurrentTarget.SceneObject.Name);
        // The camera needs a step to follow again. The player at (8, 0, 8) puts it at (8, 8, 1).
        s.World.Steps(1);
        Assert.True(Vector3.Distance(HidingSpot + new Vector3(0f, 8f, -7f), s.Camera.Transform.Position) < 0.05f, "the camera follows the player again");
    }

    [Fact]
    public void A_Revive_InALevelWithoutDoors_NoOneListeningToContinueGame_IsNoError()
    {
        using var s = new GameOverStage();
        s.LoadAds();
        s.BeCaught();

        s.Button(s.LoseScreen, "Card/Revive").Click();
        // Time for the advertisement to reach its reward, then for the one-second fade with some
        // to spare.
        s.World.Advance(2f + 1.2f);

        Assert.True(s.GameCanvas.ActiveSelf);
        Assert.True(s.Player.PlayerMovement.Enabled);
        // No listener was added for continueGame here, and broadcasting it must not count as an
        // error.
        Assert.Empty(s.World.Errors);
    }

    [Fact]
    public void Caught_Twice_ShowsTheReviveButtonBothTimes_AndEachReviveNeedsItsOwnAdvertisement()
    {
        using var s = new GameOverStage();
        s.LoadAds();
        var continued = 0;
        Messenger.AddListener(GameEvents.continueGame, () => { continued++; });

        for (var time = 1; time <= 2; time++)
        {
            s.BeCaught();
            Assert.True(s.LoseScreen.ActiveSelf, $"lose screen at catch {time}");
            Assert.True(s.ReviveButton.ActiveInHierarchy);
            Assert.True(s.Button(s.LoseScreen, "Card/Revive").interactable, $"an advertisement is ready at catch {time}");

            s.Button(s.LoseScreen, "Card/Revive").Click();
            Assert.True(s.World.RunUntil(() => AdNetwork.Showing is { CanClose: true }, 5f));
            // Longer than the fade, so the revive completes while the advertisement is still open
            // and before it is closed.
            s.World.Advance(1.1f);
            Assert.True(AdNetwork.Showing!.Close());
            // Equal to the round number, so each revive broadcasts continueGame exactly once:
            // neither skipped nor repeated from the round before.
            Assert.Equal(time, continued);
            Assert.True(s.GameCanvas.ActiveSelf);

            // The next advertisement loads after the last one is dismissed.
            s.World.Advance(0.3f);
        }
    }

    /// <summary>
    /// Winning level 3 raises the record to 3 but never lowers it: 0 and 2 become 3, while 3 and 5
    /// stay.
    /// </summary>
    public static TheoryData<int, int> Wins => new()
    {
        // passed before, passed after winning level 3
        { 0, 3 },
        { 2, 3 },
        { 3, 3 },
        { 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Win_ShowsThePublishedVideo_RecordsTheLevel_AndPlaysTheFanfare(int before, int after)
    {
        using var s = new GameOverStage(passedLevels: before);

        // No frame follows, so the screens, the record and the sound must all be in place by the
        // time the broadcast returns.
        Messenger.Broadcast(GameEvents.win);

        Assert.False(s.GameCanvas.ActiveSelf);
        Assert.True(s.WinScreen.Find("Panel")!.ActiveInHierarchy);
        Assert.False(s.LoseScreen.ActiveSelf);
        Assert.Equal("YouTubeFinish", s.WinScreen.GetComponent<Tiptoe.Engine.Animation.Animator>().CurrentStateName);
        Assert.Equal(after, LevelProgress.Instance!.PassedLevels);
        // The progress must be in the save as text, not just in memory.
        Assert.Equal(after.ToString(), s.Saves.GetData(LevelProgress.KEY));
        var first = AudioManager.Instance!.SceneObject.Find("SoundFirst")!.GetComponent<Tiptoe.Engine.Audio.AudioSource>();
        Assert.True(first.IsPlaying);
        Assert.Equal(0.4f, first.volume, 3);
    }

    [Theory]
    [InlineData(Key.R, 4)]
    [InlineData(Key.M, 1)]
    public void On_TheLoseScreen_TheKeysPressItsButtons(Key key, int scene)
    {
        using var s = new GameOverStage();
        s.BeCaught();

        s.World.Hold(key);
        // The key is down for one frame and then released; the 1.1 s after it let the fade finish,
        // since the scene loads behind it.
        s.World.Frames(1);
        s.World.Hold();
        s.World.Advance(1.1f);

        Assert.Equal(scene, SceneManager.ActiveBuildIndex);
        // Exactly one load, so a single press is not acted on twice.
        Assert.Equal(new[] { scene }, s.World.Builds);
    }

    /// <summary>
    /// The stage runs at build index 4: N goes on to 5, R loads 4 again and M goes to the menu at
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(Key.N, 5)]
    [InlineData(Key.R, 4)]
    [InlineData(Key.M, 1)]
    public void On_TheWinScreen_TheKeysPressItsButtons_AndShowOnThem(Key key, int scene)
    {
        using var s = new GameOverStage();
        Messenger.Broadcast(GameEvents.win);
        s.World.Frames(1);
        Assert.Equal("N", s.WinScreen.Find("Panel/Next/Hint/Key")!.GetComponent<Text>().text);
        Assert.Equal("R", s.WinScreen.Find("Panel/Restart/Hint/Key")!.GetComponent<Text>().text);
        Assert.Equal("M", s.WinScreen.Find("Panel/Menu/Hint/Key")!.GetComponent<Text>().text);

        s.World.Hold(key);
        s.World.Frames(1);
        s.World.Hold();
        s.World.Advance(1.1f);

        Assert.Equal(scene, SceneManager.ActiveBuildIndex);
    }

    [Fact]
    public void During_Play_TheEndScreensKeysDoNothing()
    {
        using var s = new GameOverStage();

        foreach (var key in new[] { Key.R, Key.N, Key.M })
        {
            s.World.Hold(key);
            s.World.Frames(1);
            s.World.Hold();
            s.World.Frames(1);
        }

        // As long as the tests above wait for a real key press to load its scene, so a load
        // started by mistake would have shown up.
        s.World.Advance(1.1f);
        Assert.Empty(s.World.Builds);
    }
}
