using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.App;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>The first house of the real build, caught, revived and then won, through the engine's input.</summary>
public class HouseOneOutcomeTests
{
    private const int House = 4;

    [Fact]
    public void Caught_RevivedThroughARewardedAd_PlayGoesOn_ThenWon_CountersDouble_CoinsPaid_LevelSaved_AndTheNextSceneLoads()
    {
        using var w = new TestWorld();
        var (saves, bank) = GameServices.Start();
        w.Loop.Scenes.SetBuildList(w.Content.ReadBuildList());
        AdManager.Initialize();

        // The audio manager comes from the start-up scene and is kept across loads.
        w.Build($$"""{ "prefab": "{{GameSession.AudioManagerPrefab}}" }""");
        var scene = w.Loop.Scenes.LoadNow(House);
        var player = scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
        var pro = scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
        var lose = scene.FindPath("/LoseScreen")!;
        var canvas = scene.FindPath("/UI")!;
        var drive = new LevelDriver(w, player.SceneObject);
        var caught = 0;
        player.onGameOverEvent.Add(() => caught++);
        var continued = 0;
        Messenger.AddListener(GameEvents.continueGame, () => { continued++; });

        // Caught: the player walks up to the Pro until it sees and catches them.
        Assert.True(w.RunUntil(AdManager.RewardedAdIsLoaded, 3f));
        Assert.True(drive.Follow(() => new Vector2(pro.Transform.Position.X, pro.Transform.Position.Z), () => caught > 0, 60f), $"never caught; the player at {drive.Position}");
        Assert.True(drive.Until(() => lose.ActiveInHierarchy, 2f));
        Assert.False(canvas.ActiveSelf);

        // Revived: a click on the revive button shows the rewarded ad; its reward brings the player back.
        w.Click(scene.FindPath("/LoseScreen/Card/Revive")!.GetComponent<RectTransform>());
        var ad = AdNetwork.Showing;
        Assert.NotNull(ad);
        Assert.Equal(AdFormat.Rewarded, ad.Ad.Format);
        Assert.True(drive.Until(() => continued == 1, 5f), "the revive never finished");
        Assert.True(ad.Close());
        var hidingSpot = scene.FindPath("/HiddenPlace")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(hidingSpot.X, hidingSpot.Z), new Vector2(drive.Position.X, drive.Position.Z)) < 0.1f);
        Assert.True(canvas.ActiveSelf);
        Assert.False(lose.ActiveSelf);

        // Play goes on: the Pro walks its route again, and the player, back in the wardrobe, walks where it likes.
        Assert.True(drive.Until(() => player.IsHidden, 1f), "the revived player is not in hiding");
        Assert.True(drive.Until(() => pro.NavigationAgent.Velocity.Length() > 0.5f, 10f), "the Pro never walked on");
        Assert.True(drive.WalkTo(5f, new Vector2(hidingSpot.X + 0.6f, hidingSpot.Z - 1.2f)), $"the player could not walk; at {drive.Position}, caught {caught}, pro at {pro.Transform.Position}, movement {player.PlayerMovement.Enabled}");

        // Won: from the wardrobe, both pranks set, the Pro walks into them.
        var wins = 0;
        Messenger.AddListener(GameEvents.win, () => { wins++; });
        player.GetComponent<Tiptoe.Engine.Physics.Rigidbody>().Position = scene.FindPath("/LivingRoom/Wardrobe/HidePlace")!.Transform.Position with { Y = 0f };
        w.Steps(5);
        scene.FindPath("/PrankPlaces/Whoopee")!.GetComponent<PrankPlace>().SetPrank();
        scene.FindPath("/PrankPlaces/Banana")!.GetComponent<PrankPlace>().SetPrank();
        Assert.True(drive.Until(() => wins == 1, 150f), "the level was never won");
        var views = Text(scene, "/WinScreen/Panel/Frame/Views");
        var startViews = long.Parse(views.Split(' ')[0]);
        var reward = scene.FindPath("/WinScreen/Reward")!;
        Assert.True(scene.FindPath("/WinScreen/Panel")!.ActiveInHierarchy);
        Assert.True(reward.Find("Coins")!.ActiveInHierarchy);
        Assert.Equal("3", saves.GetData(LevelProgress.KEY));
        Assert.True(bank.GetMoney() > 0, "the reward was paid");
        var paid = bank.GetMoney();
        w.Advance(2.1f);
        Assert.Equal($"{2 * startViews} Views", Text(scene, "/WinScreen/Panel/Frame/Views"));
        Assert.Equal(BigNumberFormater.Format(paid), Text(scene, "/WinScreen/Reward/Coins/Amount"));

        // N goes on: an interstitial first, then the next house.
        Assert.True(w.RunUntil(() => AdNetwork.Showing == null, 1f));
        drive.Press(Key.N);
        var interstitial = AdNetwork.Showing;
        Assert.NotNull(interstitial);
        Assert.Equal(AdFormat.Interstitial, interstitial.Ad.Format);
        w.Advance(1.5f);
        Assert.Equal(House, SceneManager.ActiveBuildIndex);
        Assert.True(interstitial.Close());
        w.Frames(2);
        Assert.Equal(House + 1, SceneManager.ActiveBuildIndex);
        Assert.Equal(1, caught);
        Assert.True(!w.Errors.Any(), string.Join("\n", w.Errors));
    }

    private static string Text(Scene scene, string path) => scene.FindPath(path)!.GetComponent<Text>().text;
}
