using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// The first tutorial played from its start through the keyboard: the first steps start the chain,
/// the banana is taken and set in the kitchen doorway, the player goes out into the living room and
/// hides; the Pro, sent on a second later, sits on the sofa and slips on its way to the fridge, and
/// the level is won, with every step in the analytics log in order.
/// </summary>
public class TutorialFlowTests
{
    [Fact]
    public void TheFirstTutorial_PlayedByKeys_FromItsStartToItsWin_ReportsEveryStepInOrder()
    {
        using var w = TestWorld.StartGame(scene: 2);
        Analytics.Current = new Analytics(null);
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
        Assert.Equal(new[] { "start_level_01", "Tutorial_1", "Tutorial_2", "Tutorial_3", "Tutorial_4", "end_level_01" }, Analytics.Current.Sent);
        Assert.Empty(w.Errors);
    }
}
