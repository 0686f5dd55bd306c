/*
 * Plays the catch in the flat from the first sighting to the end. A LevelDriver steers the player
 * into the Pro's view, and one list records both the gameOver broadcast and the player's own
 * event, so their order can be checked along with the Pro's final state.
 */
using System.Numerics;

namespace Tiptoe.Game.Tests.Flows;

public class CaughtFlowTests
{
    [Fact]
    public void WalkingIntoTheProsView_BroadcastsGameOver_TheProRunsOver_AndItsCatchRaisesThePlayersGameOver()
    {
        using var w = new TestWorld();
        var scene = w.LoadScene("scenes/flat");
        var player = scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
        var pro = scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
        var heard = new List<string>();
        Messenger.AddListener(GameEvents.gameOver, () => heard.Add("gameOver"));
        player.onGameOverEvent.Add(() => heard.Add("caught"));
        var drive = new LevelDriver(w, player.SceneObject);
        w.Frames(10);

        // The ten seconds apply to each waypoint, not to the whole walk.
        Assert.True(drive.WalkTo(10f, new Vector2(-0.8f, -1.5f), new Vector2(1.2f, -1.5f)), $"the player got stuck at {drive.Position}");
        // The target is read anew at each check because the Pro may move; the walk ends at the
        // first event heard.
        Assert.True(drive.Follow(() => new Vector2(pro.Transform.Position.X, pro.Transform.Position.Z), () => heard.Count > 0, 30f), $"never seen; the player at {drive.Position}");
        Assert.True(drive.Until(() => heard.Count == 2, 10f), $"heard: {string.Join(", ", heard)}; player at {drive.Position}, hidden {player.IsHidden}, layer {player.SceneObject.Layer}; Pro at {pro.Transform.Position} facing {pro.Transform.Forward}, state {HouseFixtureState(pro)}, vision {pro.FieldOfView.Enabled}");

        Assert.Equal(new[] { "gameOver", "caught" }, heard);
        Assert.IsType<ProIdleState>(HouseFixtureState(pro));
        Assert.True(pro.AnimationController.GetBool("Strangling"));
        Assert.False(pro.FieldOfView.Enabled);
        Assert.Empty(w.Errors);
    }

    /// <summary>
    /// The field is looked up by a string, so renaming it breaks this at run time and not at
    /// compile time.
    /// </summary>
    private static State HouseFixtureState(ProBehaviour pro) => House.HouseFixture.Get<StateMachine>(pro, "_stateMachine").CurrentState;
}
