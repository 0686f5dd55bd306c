using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// The first tutorial played from its start through the keyboard: the first steps start the chain,
/// the banana is taken and set in the kitchen doorway, the player goes out into the living room and
/// hides; the Pro, sent on a second later, sits on the sofa and slips on its way to the fridge, and
/// the level is won, with every step in the analytics log in order. A first launch goes through it to
/// the next level, and the launch after opens the menu with it passed; the second tutorial is won too.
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
            Assert.Equal(new[] { true, true, false }, levels.Select(b => b.GetComponent<Button>().interactable));
            Assert.Equal(new[] { true, false, false }, levels.Select(b => b.Find("Passed")!.ActiveSelf));
            second.Quit();
        }
        finally
        {
            Directory.Delete(saved, recursive: true);
        }
    }

    /// <summary>Plays the first tutorial, loaded in <paramref name="w"/>, by keys to its win.</summary>
    private static void PlayFirstTutorial(TestWorld w)
    {
        var scene = w.Scene;
        w.Frames(5);
        var player = scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
        var pro = scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
        var drive = new LevelDriver(w, player.SceneObject);
        var heard = new List<string>();
        Messenger.AddListener(GameEvents.win, () => heard.Add("win"));
        Messenger.AddListener(GameEvents.gameOver, () => heard.Add("gameOver"));
        string Where() => $"player at {drive.Position}, Pro at {pro.Transform.Position} in {pro.CurrentState.GetType().Name}, heard {string.Join(", ", heard)}, sent {string.Join(", ", Analytics.Current.Sent)}, errors {string.Join(" | ", w.Errors)}";
        void Walk(params Vector2[] points) => Assert.True(drive.WalkTo(8f, points), "the player got stuck: " + Where());
        bool Shown(string path) => scene.FindPath(path)!.ActiveSelf;

        Assert.True(Shown("/UI/Tips/Tip1"));
        Walk(new Vector2(1.9f, -3.4f));
        Assert.False(Shown("/UI/Tips/Tip1"));
        drive.Wait(0.4f);
        drive.Press(Key.E);
        drive.Wait(0.2f);
        Assert.True(Shown("/UI/Tips/Tip3"), "not taken: " + Where());
        Assert.True(Shown("/Guides/Place"));

        Walk(new Vector2(0f, -1.4f), new Vector2(0f, 0.3f), new Vector2(-1f, 0.3f), new Vector2(-2.05f, 1.6f));
        drive.Wait(0.5f);
        drive.Press(Key.Digit1);
        drive.Wait(2.5f);
        Assert.True(scene.FindPath("/Pranks/BananaPrank")!.ActiveSelf, "prank not set: " + Where());
        Assert.True(Shown("/UI/Tips/Tip4"));

        Walk(new Vector2(-3.8f, 1.6f), new Vector2(-5.6f, 3.2f), new Vector2(-5.6f, 3.95f));
        drive.Wait(0.3f);
        Assert.True(player.IsHidden, "not hidden in the wardrobe: " + Where());
        Assert.False(Shown("/UI/Tips/Tip4"));

        Assert.True(drive.Until(() => heard.Contains("win"), 60f), "no win: " + Where());
        Assert.DoesNotContain("gameOver", heard);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheSecondTutorial_PlayedByKeys_ToItsWin_WithTheGuidesFollowingTheSteps()
    {
        using var w = TestWorld.StartGame(scene: 3);
        var scene = w.Scene;
        var player = scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
        var pro = scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
        var drive = new LevelDriver(w, player.SceneObject);
        var heard = new List<string>();
        Messenger.AddListener(GameEvents.win, () => heard.Add("win"));
        Messenger.AddListener(GameEvents.gameOver, () => heard.Add("gameOver"));
        foreach (var prank in new[] { "/Pranks/BananaPrank", "/Pranks/WhoopeePrank" })
        {
            var name = prank;
            scene.FindPath(prank)!.GetComponent<Prank>().OnCutsceneFinishEvent += () => heard.Add(name);
        }

        // Heard before the prank counter hears them, which it does from its start.
        w.Frames(5);

        string Where() => $"player at {drive.Position}, Pro at {pro.Transform.Position} in {pro.CurrentState.GetType().Name}, heard {string.Join(", ", heard)}, errors {string.Join(" | ", w.Errors)}";
        void Walk(params Vector2[] points) => Assert.True(drive.WalkTo(8f, points), "the player got stuck: " + Where());
        bool[] Guides() => new[] { "Banana", "BananaPlace", "Cushion", "CushionPlace" }.Select(g => scene.FindPath("/Guides/" + g)!.ActiveSelf).ToArray();
        void Take()
        {
            drive.Wait(0.4f);
            drive.Press(Key.E);
            drive.Wait(0.2f);
        }

        void SetPrank(string prank)
        {
            drive.Wait(0.5f);
            drive.Press(Key.Digit1);
            drive.Wait(2.5f);
            Assert.True(scene.FindPath(prank)!.ActiveSelf, $"{prank} not set: " + Where());
        }

        Assert.Equal(new[] { true, false, false, false }, Guides());
        Walk(new Vector2(1.9f, -3.4f));
        Take();
        Assert.Equal(new[] { false, true, false, false }, Guides());

        // The cushion from the bedroom while the Pro still works at its bench: its guide is skipped later.
        Walk(new Vector2(2.4f, -2.5f), new Vector2(3.7f, -2.5f), new Vector2(4.3f, -3.6f));
        Take();
        Walk(new Vector2(3.7f, -2.5f), new Vector2(2.2f, -2.5f), new Vector2(0f, -1.4f), new Vector2(0f, 0.3f), new Vector2(-1f, 0.3f), new Vector2(-2.05f, 1.6f));
        SetPrank("/Pranks/BananaPrank");
        Assert.Equal(new[] { false, false, false, true }, Guides());
        Walk(new Vector2(-3.8f, 1.6f), new Vector2(-5.6f, 3.2f), new Vector2(-5.6f, 3.95f));
        drive.Wait(0.3f);
        Assert.True(player.IsHidden, "not hidden in the wardrobe: " + Where());

        Assert.True(drive.Until(() => heard.Count > 0, 40f), "no cutscene: " + Where());
        Assert.Equal("/Pranks/BananaPrank", heard[0]);
        Assert.True(drive.Until(() => pro.CurrentState is InteractionState s && s.interactionObject?.SceneObject.Path == "/Bedroom/Bed", 60f), "the Pro never went to bed: " + Where());
        Walk(new Vector2(-5.6f, 3.2f), new Vector2(-6.85f, 0.1f));
        SetPrank("/Pranks/WhoopeePrank");
        Assert.Equal(new[] { false, false, false, false }, Guides());
        Walk(new Vector2(-5.6f, 3.2f), new Vector2(-5.6f, 3.95f));

        Assert.True(drive.Until(() => heard.Contains("win"), 90f), "no win: " + Where());
        Assert.Equal(new[] { "/Pranks/BananaPrank", "/Pranks/WhoopeePrank", "win" }, heard);
        Assert.Empty(w.Errors);
    }
}
