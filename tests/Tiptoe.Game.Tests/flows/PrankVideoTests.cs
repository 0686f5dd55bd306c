using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// The win screen's video made of the run: each prank's cutscene snapped at its best moment, the
/// snapshots shown in the order the pranks played, a revive keeping them and a restart starting afresh.
/// Played in the real houses, whose pranks between them are every kind there is.
/// </summary>
public class PrankVideoTests
{
    private const int House1 = 4;

    /// <summary>A host that, when asked for a snapshot, notes where the cutscene it is of stands.</summary>
    private sealed class WatchingHost : ISnapshotService
    {
        public List<(string Label, double At, double? Marker, float Dt)> Asked { get; } = new();

        public List<Snapshot> Released { get; } = new();

        public void Capture(Snapshot snapshot)
        {
            var prank = SceneManager.ActiveScene.FindAll<CutsceneSnapshot>(includeInactive: true).Single(c => c.SceneObject.Name == snapshot.Label);
            var director = prank.GetComponent<SequenceDirector>();
            Asked.Add((snapshot.Label, director.Time, director.sequence!.FindMarker(CutsceneSnapshot.MARKER)?.time, Time.FrameDeltaTime));
        }

        public void Release(Snapshot snapshot) => Released.Add(snapshot);
    }

    /// <summary>Writes down the order in which the level's cutscenes start playing.</summary>
    private static List<string> WatchCutscenes(TestWorld w)
    {
        var started = new List<string>();
        var playing = new HashSet<SequenceDirector>();
        w.Loop.BeforeFrame.Add(() =>
        {
            foreach (var c in SceneManager.ActiveScene.FindAll<CutsceneSnapshot>())
            {
                var d = c.GetComponent<SequenceDirector>();
                if (d.IsPlaying && playing.Add(d))
                {
                    started.Add(c.SceneObject.Name);
                }
            }
        });
        return started;
    }

    public static TheoryData<string> WinningPlans => new() { "house1.plan.json", "house2.plan.json", "house3.plan.json" };

    [Theory]
    [MemberData(nameof(WinningPlans))]
    public void EachCutscene_IsSnappedAtItsMarkedMoment_InPrankOrder_TheWinScreenShowsThemSo_AndARestartStartsAfresh(string file)
    {
        using var w = new TestWorld();
        var host = new WatchingHost();
        Snapshots.Service = host;
        var started = WatchCutscenes(w);
        var plan = PlayPlan.Load(Path.Combine(w.Content.Root, "plans", file), "plans/" + file);

        var (result, wall) = LevelPlanTests.Play(w, plan, LevelPlanTests.BuildIndexOf(w.Content, plan.Scene));

        Assert.True(result.Passed, result.Summary(wall));
        var level = SceneManager.ActiveScene;
        var taken = Snapshots.Taken.ToList();
        Assert.Equal(result.Cutscenes, taken.Count);
        Assert.Equal(started, taken.Select(s => s.Label));
        Assert.Equal(started, host.Asked.Select(a => a.Label));
        foreach (var a in host.Asked)
        {
            // Each kind marks its moment, and the snapshot comes in the first frame that reaches it.
            Assert.True(a.Marker.HasValue, $"{a.Label}'s cutscene has no snapshot marker");
            Assert.InRange(a.At - a.Marker!.Value, 0.0, a.Dt + 1e-6);
        }

        // Each was of the cutscene's own camera, not the level's.
        Assert.All(taken, s => Assert.Equal(s.Label, s.Camera!.SceneObject.Parent!.Name));

        var video = level.FindPath("/WinScreen/Panel/Frame/Video")!.GetComponent<VideoMoments>();
        Assert.True(w.RunUntil(() => video.SceneObject.ActiveInHierarchy, 3f));
        Assert.Equal(taken.Select(s => s.Picture), video.Pictures);
        Assert.Same(taken[0].Picture, level.FindPath("/WinScreen/Panel/Frame/Video/Moment")!.GetComponent<Image>().sprite);

        // The restart button: an interstitial, then the level again with no snapshot of the last run.
        Assert.True(w.RunUntil(() => AdNetwork.Showing == null, 1f));
        level.FindPath("/Fade")!.GetComponent<SceneController>().Restart();
        Assert.True(w.RunUntil(() => { AdNetwork.Showing?.Close(); return SceneManager.ActiveScene != level; }, 5f), "the level never restarted");
        Assert.Empty(Snapshots.Taken);
        Assert.Equal(taken.ToHashSet(), host.Released.ToHashSet());
        Assert.All(taken, s => Assert.True(s.IsReleased));
        Assert.True(!w.Errors.Any(), string.Join("\n", w.Errors));
    }

    [Fact]
    public void ARevive_KeepsTheSnapshotsTakenBeforeTheCatch_AndTheVideoShowsThemWithTheLaterOnes()
    {
        using var w = new TestWorld();
        var scene = LevelPlanTests.StartLevel(w, House1);
        var player = scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
        var pro = scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
        var counter = scene.FindAll<PrankCounter>().Single();
        var drive = new LevelDriver(w, player.SceneObject);
        var caught = 0;
        player.onGameOverEvent.Add(() => caught++);
        var continued = 0;
        Messenger.AddListener(GameEvents.continueGame, () => { continued++; });
        var wins = 0;
        Messenger.AddListener(GameEvents.win, () => { wins++; });
        Assert.True(w.RunUntil(AdManager.RewardedAdIsLoaded, 3f));

        // The banana prank plays while the player hides in the wardrobe.
        player.GetComponent<Tiptoe.Engine.Physics.Rigidbody>().Position = scene.FindPath("/LivingRoom/Wardrobe/HidePlace")!.Transform.Position with { Y = 0f };
        w.Steps(5);
        scene.FindPath("/PrankPlaces/Banana")!.GetComponent<PrankPlace>().SetPrank();
        Assert.True(drive.Until(() => counter.SuccesPrankCount == 1, 120f), "the banana prank never played");
        var first = Assert.Single(Snapshots.Taken);
        Assert.Equal("BananaPrank", first.Label);

        // Caught and revived: the snapshot stays.
        Assert.True(drive.Follow(() => new Vector2(pro.Transform.Position.X, pro.Transform.Position.Z), () => caught > 0, 60f), $"never caught; the player at {drive.Position}");
        Assert.True(drive.Until(() => scene.FindPath("/LoseScreen")!.ActiveInHierarchy, 2f));
        w.Click(scene.FindPath("/LoseScreen/Card/Revive")!.GetComponent<RectTransform>());
        Assert.True(drive.Until(() => continued == 1, 5f), "the revive never finished");
        Assert.True(AdNetwork.Showing?.Close() ?? true);
        Assert.Same(first, Assert.Single(Snapshots.Taken));
        Assert.False(first.IsReleased);

        // The second prank, and the win: the video shows both, the one from before the catch first.
        scene.FindPath("/PrankPlaces/Whoopee")!.GetComponent<PrankPlace>().SetPrank();
        Assert.True(drive.Until(() => wins == 1, 150f), "the level was never won");
        Assert.Equal(new[] { "BananaPrank", "WhoopeePrank" }, Snapshots.Taken.Select(s => s.Label));
        var video = scene.FindPath("/WinScreen/Panel/Frame/Video")!.GetComponent<VideoMoments>();
        Assert.True(w.RunUntil(() => video.SceneObject.ActiveInHierarchy, 3f));
        Assert.Equal(Snapshots.Taken.Select(s => s.Picture), video.Pictures);
        Assert.Equal(1, caught);
    }
}
