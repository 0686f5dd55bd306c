/*
 * Follows rewarded and interstitial ads from loading through showing to dismissal, using simulated
 * time only. AdManager.Initialize starts the loading, a short Advance lets it finish, and
 * AdNetwork.Showing then exposes the screen on which a test calls Close. The waits are chosen to
 * fall just past a load or a countdown. The last test also checks through UiSystem hit tests that
 * an ad screen covers the game's own buttons.
 */
using Tiptoe.Engine.Services.Ads;

namespace Tiptoe.Game.Tests.Ads;

public class AdManagerTests
{
    [Fact]
    public void RewardedAd_LoadsShowsRewardsAndIsReplacedAfterDismissal()
    {
        using var w = new TestWorld(buildScenes: 4);
        AdManager.Initialize();
        Assert.False(AdManager.RewardedAdIsLoaded());
        w.Advance(0.2f);
        Assert.True(AdManager.RewardedAdIsLoaded());

        var rewards = 0;
        AdManager.ShowRewardedAd(() => rewards++, "Revive");
        w.Frames(1);
        var screen = AdNetwork.Showing!;
        Assert.Equal(AdFormat.Rewarded, screen.Ad.Format);
        // Until the countdown ends Close refuses and returns false, so the ad stays up.
        Assert.False(screen.Close());
        w.Advance(2.1f);
        // The reward comes when the countdown ends, before the screen is closed; the count is
        // checked again at the end to show that neither the dismissal nor the next load pays a
        // second time.
        Assert.Equal(1, rewards);
        Assert.Contains(w.LogLines, l => l.Message == "Reward");

        Assert.True(screen.Close());
        w.Frames(1);
        Assert.Null(AdNetwork.Showing);
        Assert.False(AdManager.RewardedAdIsLoaded());
        w.Advance(0.2f);
        Assert.True(AdManager.RewardedAdIsLoaded());
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void ShowsWithoutAnAd_DoNothing()
    {
        using var w = new TestWorld(buildScenes: 4);
        AdManager.Initialize();
        var rewards = 0;
        // No frame has run since Initialize, so no ad can have loaded yet.
        AdManager.ShowRewardedAd(() => rewards++);
        AdManager.ShowInterstitial();
        // Long enough for both ads to load, so a request that was kept for later would show up
        // here.
        w.Advance(3f);
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(0, rewards);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TwoRewardedShowsInARow_RewardTheSecondCaller()
    {
        using var w = new TestWorld(buildScenes: 4);
        AdManager.Initialize();
        w.Advance(0.2f);
        var first = 0;
        AdManager.ShowRewardedAd(() => first++);
        w.Advance(2.1f);
        AdNetwork.Showing!.Close();
        w.Advance(0.3f);

        var second = 0;
        AdManager.ShowRewardedAd(() => second++);
        w.Advance(2.1f);
        // Both counts being 1 shows that the first callback was not called again and the second
        // was not lost.
        Assert.Equal((1, 1), (first, second));
    }

    [Fact]
    public void TheShownInterstitialsDismissal_LeavesTheNextLoadedOneAlone()
    {
        using var w = new TestWorld(buildScenes: 4);
        AdManager.Initialize();
        w.Advance(0.2f);
        AdManager.ShowInterstitial();
        var shown = AdNetwork.Showing!;
        // The shown event retires this ad and asks for the next, which loads while the first is still up.
        w.Advance(1.2f);
        shown.Close();
        w.Frames(2);
        Assert.Null(AdNetwork.Showing);

        // Had the dismissal dropped the newly loaded ad, this call would find nothing to show.
        AdManager.ShowInterstitial();
        Assert.NotNull(AdNetwork.Showing);
        Assert.NotSame(shown.Ad, AdNetwork.Showing!.Ad);
    }

    [Fact]
    public void TheAdScreen_TakesThePointer_AndItsCloseButtonAppearsWhenTheCountdownEnds()
    {
        using var w = new TestWorld(buildScenes: 4);
        var canvasObj = new Tiptoe.Engine.Scenes.SceneObject("GameUI");
        canvasObj.AddComponent<Tiptoe.Engine.UI.Canvas>();
        var buttonObj = new Tiptoe.Engine.Scenes.SceneObject("Play");
        buttonObj.SetParent(canvasObj);
        var rect = buttonObj.AddComponent<Tiptoe.Engine.UI.RectTransform>();
        // Big enough to lie under the probe point at (640, 360), so the hit test finds the button
        // before the ad and after it.
        rect.sizeDelta = new System.Numerics.Vector2(2000f, 2000f);
        buttonObj.AddComponent<Tiptoe.Engine.UI.Image>();
        var gameButton = buttonObj.AddComponent<Tiptoe.Engine.UI.Button>();
        w.Scene.AddRoot(canvasObj);
        var ui = w.Loop.GetSystem<Tiptoe.Engine.UI.UiSystem>();
        var centre = new System.Numerics.Vector2(640f, 360f);
        // Build is called ahead of each hit test so that the test sees the objects as they stand
        // now.
        ui.Build();
        Assert.Same(gameButton, ui.HitTest(centre));

        AdManager.Initialize();
        w.Advance(0.2f);
        AdManager.ShowInterstitial();
        w.Frames(1);
        ui.Build();
        // Null rather than gameButton: the ad screen takes the point, and nothing on it can be
        // pressed there yet.
        Assert.Null(ui.HitTest(centre));

        w.Advance(1.1f);
        ui.Build();
        // The probe's y works out at 225. Only once the countdown has ended does a button answer
        // at that point.
        var close = Assert.IsType<Tiptoe.Engine.UI.Button>(ui.HitTest(new System.Numerics.Vector2(640f, 360f - 200f + 20f + 45f)));
        close.Submit();
        w.Frames(2);
        Assert.Null(AdNetwork.Showing);
        ui.Build();
        Assert.Same(gameButton, ui.HitTest(centre));
    }
}
