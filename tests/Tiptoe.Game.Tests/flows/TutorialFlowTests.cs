using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// The first tutorial played from its start through the keyboard: the first steps start the chain,
/// the banana is taken in the hall and set in the workshop's doorway into the kitchen, the player goes
/// out into the living room and hides; the Pro, sent on a second later, sorts its tool shelf and slips
/// on its way to the fridge, and the level is won, with every step in the analytics log in order. A
/// first launch goes through it to the next level, and the launch after opens the menu with it passed;
/// the second tutorial is won too, the cushion taken before the first prank so its guide is skipped.
/// </summary>
public class TutorialFlowTests
{
    [Fact]
    public void TheFirstTutorial_PlayedByKeys_FromItsStartToItsWin_ReportsEveryStepInOrder()
    {
        using var w = TestWorld.StartGame(scene: 2);
        Analytics.Current = new Analytics(null);
        PlayFirstTutorial(w);

        Assert.Equal(new[] { "start_level_01", "Tutorial_1", "Tutorial_2", "Tutorial_3", "Tutorial_4", "end_level_01" }, Analytics.Current.Sent);
    }

    [Fact]
    public void AFirstLaunch_GoesThroughTheFirstTutorialToTheNext_AndTheSecondLaunchOpensTheMenuWithLevelOnePassed()
    {
        var saved = Path.Combine(Path.GetTempPath(), "tiptoe-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = TestWorld.StartGame())
            {
                Assert.True(first.RunUntil(() => first.Scene.BuildIndex == 2), "start-up did not go on to the first tutorial");
                PlayFirstTutorial(first);
                Assert.True(first.RunUntil(() => first.Scene.FindPath("/WinScreen/Panel/Next")!.GetComponent<Button>().IsInteractable, 20f), "no next button");
                first.Scene.FindPath("/WinScreen/Panel/Next")!.GetComponent<Button>().Click();
                Assert.True(first.RunUntil(() => { AdNetwork.Showing?.Close(); return first.Scene.BuildIndex == 3; }, 20f), "the next level did not come");
                first.Session!.Quit();
                Directory.CreateDirectory(saved);
                File.Copy(Path.Combine(first.Folder, "prefs.json"), Path.Combine(saved, "prefs.json"));
            }

            using var _ = new TestWorld();
            using var second = GameSession.Start(new GameSessionOptions { DataDir = saved, NoAnalytics = true, Quiet = true });
            for (var i = 0; i < 600 && second.ActiveScene!.BuildIndex != 1; i++)
            {
                second.Loop.Dispatch.WaitForInFlight(TimeSpan.FromMilliseconds(20));
                second.Tick(1f / 60f);
            }

            Assert.Equal(1, second.ActiveScene!.BuildIndex);
            second.ActiveScene.FindPath("/UI/Panels")!.GetComponent<LayoutChanger>().ChangeLayout(1);
            for (var i = 0; i < 40; i++)
            {
                second.Tick(1f / 60f);
            }

            var levels = second.ActiveScene.FindPath("/UI/Panels/Levels/Card/Grid")!.Children.Skip(1).ToList();
            // Level 1 passed and 2 open; every later level, however many the build has, still locked.
            Assert.True(levels.Count >= 3, $"{levels.Count} level buttons");
            var later = Enumerable.Repeat(false, levels.Count - 2);
            Assert.Equal(new[] { true, true }.Concat(later), levels.Select(b => b.GetComponent<Button>().interactable));
            Assert.Equal(new[] { true, false }.Concat(later), levels.Select(b => b.Find("Passed")!.ActiveSelf));
            second.Quit();
        }
        finally
        {
            Directory.Delete(saved, recursive: true);
        }
    }

    /// <summary>A tutorial loaded in a world, played through the engine's input.</summary>
    private sealed class Play
    {
        public Play(TestWorld w, params string[] pranks)
        {
            W = w;
            Scene = w.Scene;
            Player = Scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
            Pro = Scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
            Drive = new LevelDriver(w, Player.SceneObject);
            Messenger.AddListener(GameEvents.win, () => Heard.Add("win"));
            Messenger.AddListener(GameEvents.gameOver, () => Heard.Add("gameOver"));
            foreach (var prank in pranks)
            {
                var name = prank;
                Scene.FindPath(prank)!.GetComponent<Prank>().OnCutsceneFinishEvent += () => Heard.Add(name);
            }

            // Heard before the prank counter hears them, which it does from its start.
            w.Frames(5);
        }

        public TestWorld W { get; }

        public Scene Scene { get; }

        public PlayerBehaviour Player { get; }

        public ProBehaviour Pro { get; }

        public LevelDriver Drive { get; }

        public List<string> Heard { get; } = new();

        public string Where => $"player at {Drive.Position}, Pro at {Pro.Transform.Position} in {Pro.CurrentState.GetType().Name}, heard {string.Join(", ", Heard)}, sent {string.Join(", ", Analytics.Current.Sent)}, errors {string.Join(" | ", W.Errors)}";

        public bool Shown(string path) => Scene.FindPath(path)!.ActiveSelf;

        public void Walk(params Vector2[] points) => Assert.True(Drive.WalkTo(8f, points), "the player got stuck: " + Where);

        public void Take()
        {
            Drive.Wait(0.4f);
            Drive.Press(Key.E);
            Drive.Wait(0.2f);
        }

        /// <summary>Comes to rest on a prank place, chooses the first item and stays for the fill.</summary>
        public void SetPrank(string prank)
        {
            Drive.Wait(0.5f);
            Drive.Press(Key.Digit1);
            Drive.Wait(2.5f);
            Assert.True(Shown(prank), $"{prank} not set: " + Where);
        }

        /// <summary>Walks <paramref name="way"/> into a hiding place and stays there.</summary>
        public void Hide(params Vector2[] way)
        {
            Walk(way);
            Drive.Wait(0.3f);
            Assert.True(Player.IsHidden, "not hidden: " + Where);
        }

        public void WaitForTheWin(float seconds)
        {
            Assert.True(Drive.Until(() => Heard.Contains("win"), seconds), "no win: " + Where);
            Assert.DoesNotContain("gameOver", Heard);
            Assert.Empty(W.Errors);
        }
    }

    /// <summary>Plays the first tutorial, loaded in <paramref name="w"/>, by keys to its win.</summary>
    private static void PlayFirstTutorial(TestWorld w)
    {
        var t = new Play(w);
        Assert.True(t.Shown("/UI/Tips/Tip1"));
        t.Walk(new Vector2(-3.6f, -0.8f));
        Assert.False(t.Shown("/UI/Tips/Tip1"));
        t.Take();
        Assert.True(t.Shown("/UI/Tips/Tip3"), "not taken: " + t.Where);
        Assert.True(t.Shown("/Guides/Place"));

        // Through the hall's doorway into the kitchen, and left to the workshop's doorway.
        t.Walk(new Vector2(-0.25f, -0.6f), new Vector2(-0.25f, 0.5f), new Vector2(-0.4f, 1.2f));
        t.SetPrank("/Pranks/BananaPrank");
        Assert.True(t.Shown("/UI/Tips/Tip4"));

        // Across the kitchen, out through the living room's doorway (the tutorial's door) and in at the wardrobe's open front.
        t.Hide(new Vector2(1.9f, 0.6f), new Vector2(1.9f, -1.1f), new Vector2(3.5f, -1.1f), new Vector2(3.5f, -0.5f));
        Assert.False(t.Shown("/UI/Tips/Tip4"));
        t.WaitForTheWin(60f);
    }

    [Fact]
    public void TheSecondTutorial_PlayedByKeys_ToItsWin_WithTheGuidesFollowingTheSteps()
    {
        using var w = TestWorld.StartGame(scene: 3);
        var t = new Play(w, "/Pranks/BananaPrank", "/Pranks/WhoopeePrank");
        bool[] Guides() => new[] { "Banana", "BananaPlace", "Cushion", "CushionPlace" }.Select(g => t.Shown("/Guides/" + g)).ToArray();

        Assert.Equal(new[] { true, false, false, false }, Guides());
        t.Walk(new Vector2(-3.5f, -1.5f));
        t.Take();
        Assert.Equal(new[] { false, true, false, false }, Guides());

        // The cushion from the bedroom while the Pro still looks into the fridge: its guide is skipped later.
        t.Walk(new Vector2(-1.0f, -1.4f), new Vector2(0.3f, -0.6f), new Vector2(0.3f, 0.9f), new Vector2(4.3f, 0.9f), new Vector2(4.3f, -0.6f), new Vector2(2.8f, -0.9f), new Vector2(2.4f, -3.0f));
        t.Take();
        t.Walk(new Vector2(2.8f, -0.9f), new Vector2(4.3f, -0.6f), new Vector2(4.3f, 0.9f), new Vector2(-0.4f, 2.0f));
        t.SetPrank("/Pranks/BananaPrank");
        Assert.Equal(new[] { false, false, false, true }, Guides());
        var toTheWardrobe = new[] { new Vector2(0.3f, 0.9f), new Vector2(0.3f, -0.6f), new Vector2(-1.0f, -1.4f), new Vector2(-2.4f, -1.4f), new Vector2(-2.4f, -0.5f) };
        t.Hide(toTheWardrobe);

        Assert.True(t.Drive.Until(() => t.Heard.Count > 0, 40f), "no cutscene: " + t.Where);
        Assert.Equal("/Pranks/BananaPrank", t.Heard[0]);
        Assert.True(t.Drive.Until(() => t.Pro.CurrentState is InteractionState s && s.interactionObject?.SceneObject.Path == "/Bedroom/Bed", 60f), "the Pro never went to bed: " + t.Where);
        t.Walk(new Vector2(-2.4f, -1.4f), new Vector2(-1.0f, -1.4f), new Vector2(0.3f, -0.6f), new Vector2(0.3f, 0.9f), new Vector2(1.9f, 2.3f));
        t.SetPrank("/Pranks/WhoopeePrank");
        Assert.Equal(new[] { false, false, false, false }, Guides());
        t.Hide(toTheWardrobe);

        t.WaitForTheWin(90f);
        Assert.Equal(new[] { "/Pranks/BananaPrank", "/Pranks/WhoopeePrank", "win" }, t.Heard);
    }
}
