/*
 * Runs whole level scenes from the content folder and checks how the Pro, the pranks, the counter
 * and the win work together. Open registers services, loads the scene and adds the audio manager;
 * the tests then let simulated time pass and read the scene by path. Films either start because
 * the Pro walks into a set prank or are started directly. Wins are counted through a Messenger
 * listener, so a win broadcast twice is noticed too.
 */
using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using Tiptoe.Testing;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>The first house and the prank stage of the content folder, loaded and run as the game runs them.</summary>
public class HouseSceneTests
{
    /// <summary>Loads a level scene with the services start-up would have registered (the win pays into the bank).</summary>
    private static Scene Open(TestWorld w, string path)
    {
        // The locator is set up and filled before the scene loads, so components that ask for a
        // service while starting or on a win find it.
        ServiceLocator.Initialize();
        ServiceLocator.Current!.Register(new MoneyBank());
        ServiceLocator.Current.Register(new SaveLoadSystem());
        var scene = w.LoadScene(path);

        // A level opened on its own gets the audio manager the start-up scene would have brought.
        scene.AddRoot(SceneObject.Instantiate(w.Content.LoadPrefab(GameSession.AudioManagerPrefab)));
        return scene;
    }

    /// <summary>
    /// Both a wrong path and a missing component type surface in the calling test, which keeps the
    /// scene lookups short.
    /// </summary>
    private static T Find<T>(Scene scene, string path)
        where T : class => scene.FindPath(path)!.GetComponent<T>();

    [Fact]
    public void TheFirstHouse_StartsWithItsPranksWaitingItsPlacesOpen_AndTheProOnItsRoute()
    {
        using var w = new TestWorld();
        var scene = Open(w, "scenes/house1");
        var pro = scene.FindPath("/Pro")!;
        // The position is taken before any time passes, to be compared with the place reached
        // after the Pro's first stop.
        var start = pro.Transform.Position;

        // Its first stop is the workbench beside it; after its work it sets off for the sofa.
        w.Advance(10f);

        Assert.Empty(w.Errors);
        Assert.False(scene.FindPath("/Pranks/BananaPrank")!.ActiveSelf);
        Assert.False(scene.FindPath("/Pranks/WhoopeePrank")!.ActiveSelf);
        Assert.True(scene.FindPath("/PrankPlaces/Banana")!.ActiveSelf);
        Assert.True(scene.FindPath("/PrankPlaces/Whoopee")!.ActiveSelf);
        var counter = Find<PrankCounter>(scene, "/UI/PrankCounter");
        Assert.Equal(0, counter.SuccesPrankCount);
        Assert.Equal(2, counter.PranksCount);
        Assert.True(Vector3.Distance(start, pro.Transform.Position) > 1f, "the Pro walks on from its first stop");
        Assert.True(scene.FindPath("/Items/Banana")!.ActiveSelf);
        Assert.True(scene.FindPath("/Items/WhoopeeCushion")!.ActiveSelf);

        // Every room of the house is marked, and the player starts in the hall.
        var rooms = scene.FindPath("/Rooms")!.Children.Select(r => r.GetComponent<RoomTrigger>().room).ToHashSet();
        // The first set is the required minimum: the house may mark further rooms, but these four
        // have to be there.
        Assert.Superset(new HashSet<Room> { Room.Hall, Room.LivingRoom, Room.Kitchen, Room.Bedroom }, rooms);
        Assert.Equal(Room.Hall, Find<RoomTracker>(scene, "/Player/RoomTracker").CurrentRoom);
    }

    [Fact]
    public void OnThePrankStageThePro_WalksIntoAllFourPranksEachFilmPlays_AndTheLevelIsWonOnce()
    {
        using var w = new TestWorld();
        var wins = 0;
        // The listener is added before the scene is loaded, so no win can be broadcast unheard.
        Messenger.AddListener(GameEvents.win, () => { wins++; });
        var scene = Open(w, "scenes/prank-stage");
        var counter = Find<PrankCounter>(scene, "/UI/PrankCounter");
        var pranks = scene.FindPath("/Pranks")!.Children.ToList();
        var played = new List<string>();
        foreach (var p in pranks)
        {
            // The name is copied into a local so that each finish handler adds its own prank's
            // name.
            var name = p.Name;
            p.GetComponent<Prank>().OnCutsceneFinishEvent += () => played.Add(name);
        }

        var proBody = scene.FindPath("/Pro/Body")!.GetComponent<BodyMesh>();
        // The material and the main camera are remembered here because the films may change both;
        // the checks at the end expect the very same instances back.
        var everyday = proBody.material;
        var levelCamera = Find<Camera>(scene, "/CameraRig");
        var sawFilmCamera = new HashSet<string>();
        // The condition is evaluated over and over while the world runs, so it doubles as an
        // observer: it notes each prank that was playing while a camera other than the level's was
        // the main one.
        var won = w.RunUntil(
            () =>
            {
                foreach (var p in pranks)
                {
                    if (p.ActiveSelf && p.GetComponent<SequenceDirector>().IsPlaying && Camera.Main != levelCamera)
                    {
                        sawFilmCamera.Add(p.Name);
                    }
                }

                return wins > 0;
            },
            timeoutSeconds: 150f);

        // The message lists what had played and been counted, so a timeout shows at which prank
        // the run got stuck.
        Assert.True(won, $"no win; played: {string.Join(", ", played)}; counted {counter.SuccesPrankCount}; {string.Join(" / ", w.Errors)}");
        Assert.Equal(new[] { "WhoopeePrank", "BananaPrank", "SpiderPrank", "GluePrank" }, played);
        // Each prank that finished must also have been seen through a film camera, otherwise its
        // camera track never took over.
        Assert.Equal(played.ToHashSet(), sawFilmCamera);
        Assert.Equal(4, counter.SuccesPrankCount);
        Assert.All(pranks, p => Assert.False(p.ActiveSelf));
        Assert.True(scene.FindPath("/Kitchen/Chair/Model")!.ActiveSelf);
        Assert.Same(levelCamera, Camera.Main);
        Assert.Same(everyday, proBody.material);
        Assert.True(proBody.SceneObject.ActiveSelf);
        Assert.False(scene.FindPath("/Pro/BodyMessy")!.ActiveSelf);
        // Two more seconds run after the win to expose a second broadcast.
        w.Advance(2f);
        Assert.Equal(1, wins);
        Assert.Empty(w.Errors);
        // A film can play to its end and still log a warning about its sequence, so such warnings
        // are ruled out separately from errors.
        Assert.DoesNotContain(w.Warnings, m => m.Contains(": sequence ", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterEachFilmOnTheStageThePro_WalksItsRouteOn_InsteadOfStanding()
    {
        using var w = new TestWorld();
        var scene = Open(w, "scenes/prank-stage");
        var pro = scene.FindPath("/Pro")!;
        var agent = pro.GetComponent<NavigationAgent>();
        var whoopee = scene.FindPath("/Pranks/WhoopeePrank")!;
        // The prank's object is switched off when its film ends, so its inactive state serves as
        // the sign that the Pro is free again.
        Assert.True(w.RunUntil(() => !whoopee.ActiveSelf, timeoutSeconds: 30f));

        // It stands at the sofa when its film ends, so it sits down at once, then walks on.
        var animator = pro.GetComponent<Tiptoe.Engine.Animation.Animator>();
        Assert.True(w.RunUntil(() => animator.CurrentStateName == "SitOnSofa", timeoutSeconds: 1f), animator.CurrentStateName);
        // Speed is read from the agent's velocity, so a Pro that only plays a walking animation on
        // the spot does not pass.
        Assert.True(w.RunUntil(() => agent.Velocity.Length() > 0.5f, timeoutSeconds: 15f), "the Pro never walked on");
    }

    [Fact]
    public void WhenTheLastFilmInTheHouseEnds_TheLevelIsWonOnce_AndTheProStaysStopped_InsteadOfResuming()
    {
        using var w = new TestWorld();
        var wins = 0;
        Messenger.AddListener(GameEvents.win, () => { wins++; });
        var scene = Open(w, "scenes/house1");
        var counter = Find<PrankCounter>(scene, "/UI/PrankCounter");
        var finished = 0;
        // This counts finished pranks apart from wins, so the test can tell the first film's end
        // from the last one's.
        counter.onPrankFinishedEvent.Add(() => finished++);
        w.Frames(2);

        // The player hides in the wardrobe, out of the Pro's way; both pranks are set at the start: the
        // Pro meets the cushion at the sofa, then the peel on its way to the fridge.
        var player = Find<PlayerBehaviour>(scene, "/Player");
        // The body is moved instead of the transform, and Y is set to 0 so that the player stands
        // on the floor whatever the height of the hiding place.
        player.GetComponent<Tiptoe.Engine.Physics.Rigidbody>().Position = scene.FindPath("/LivingRoom/Wardrobe/HidePlace")!.Transform.Position with { Y = 0f };
        // Physics steps have to run before IsHidden can be true, since moving the body alone
        // reports no contact with the hiding place.
        w.Steps(5);
        Assert.True(player.IsHidden);
        Find<PrankPlace>(scene, "/PrankPlaces/Whoopee").SetPrank();
        Find<PrankPlace>(scene, "/PrankPlaces/Banana").SetPrank();
        var banana = scene.FindPath("/Pranks/BananaPrank")!;
        var director = banana.GetComponent<SequenceDirector>();
        // When the banana film starts, the cushion's film has ended and been counted, hence 1
        // finished and still no win.
        Assert.True(w.RunUntil(() => director.IsPlaying, timeoutSeconds: 90f), "the Pro never reached the banana");
        Assert.Equal(1, finished);
        Assert.Equal(0, wins);

        Assert.True(w.RunUntil(() => wins > 0, timeoutSeconds: 10f));
        Assert.Equal(2, finished);
        var pro = Find<ProBehaviour>(scene, "/Pro");
        // The position is taken right at the win. Five seconds of walking would carry the Pro far
        // beyond the 0.01 allowed below.
        var at = pro.Transform.Position;
        w.Advance(5f);

        Assert.Equal(1, wins);
        // Stopping the agent alone would not be enough, as an enabled behaviour could send it off
        // again; so behaviour, agent and field of view are each checked.
        Assert.False(pro.Enabled);
        Assert.True(pro.NavigationAgent.IsStopped);
        Assert.False(pro.FieldOfView.Enabled);
        Assert.True(Vector3.Distance(at, pro.Transform.Position) < 0.01f, "the Pro walked on after the win");
        Assert.False(banana.ActiveSelf);
        Assert.Empty(w.Errors);
        Assert.DoesNotContain(w.Warnings, m => m.Contains(": sequence ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFilmStoppedEarly_StillCounts_AndOnlyTheLastCountWins()
    {
        using var w = new TestWorld();
        var wins = 0;
        Messenger.AddListener(GameEvents.win, () => { wins++; });
        var scene = Open(w, "scenes/house1");
        var counter = Find<PrankCounter>(scene, "/UI/PrankCounter");
        var text = scene.FindPath("/UI/PrankCounter/Count")!.GetComponent<Tiptoe.Engine.UI.Text>();
        w.Frames(2);
        Find<PrankPlace>(scene, "/PrankPlaces/Whoopee").SetPrank();
        var whoopee = scene.FindPath("/Pranks/WhoopeePrank")!.GetComponent<Prank>();

        // The film is started directly, so the test does not depend on the Pro reaching the sofa.
        whoopee.StartCutScene();
        w.Advance(0.5f);
        // Stop comes half a second in, and the frame after it lets the end of the film reach the
        // counter.
        whoopee.GetComponent<SequenceDirector>().Stop();
        w.Frames(1);

        Assert.Equal(1, counter.SuccesPrankCount);
        // One of two pranks is counted, so the text reads 1/2 and no win may follow.
        Assert.Equal("1/2", text.text);
        Assert.Equal(0, wins);
        Assert.False(whoopee.SceneObject.ActiveSelf);
    }
}
