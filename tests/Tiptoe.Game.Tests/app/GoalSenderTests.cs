/*
 * Checks the goal names that a GoalSender adds to Analytics.Current.Sent when game events are
 * broadcast. Level prepares the world, the analytics and the sender; the tests then broadcast
 * through Messenger and compare the complete list, so an extra or misplaced report fails too.
 */
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Game.Tests.App;

public class GoalSenderTests
{
    /// <summary>
    /// The level number is the build index less one: index 2 reports "01" and index 4 reports "03".
    /// Analytics is replaced before the sender is built, so its start goal goes into the fresh
    /// list.
    /// </summary>
    private static (TestWorld World, SceneObject Sender) Level(int buildIndex)
    {
        var w = new TestWorld(buildScenes: 5);
        w.Loop.Scenes.LoadNow(buildIndex);
        Analytics.Current = new Analytics(null);
        var sender = w.Build("""{ "name": "Goals", "components": [ { "type": "GoalSender" } ] }""");
        w.Frames(1);
        return (w, sender);
    }

    [Theory]
    [InlineData(1, "start_level_01")]
    [InlineData(12, "start_level_12")]
    [InlineData(105, "start_level_105")]
    public void TheLevelNumber_HasAtLeastTwoDigits(int level, string name) => Assert.Equal(name, GoalSender.GoalName("start_level_", level));

    [Fact]
    public void LevelOne_ReportsItsStart_ItsWin_AndEveryCapture()
    {
        var (w, _) = Level(2);
        using var _ = w;

        Messenger.Broadcast(GameEvents.gameOver);
        Messenger.Broadcast(GameEvents.gameOver);
        Messenger.Broadcast(GameEvents.win);

        Assert.Equal(new[] { "start_level_01", "game_over_01", "game_over_01", "end_level_01" }, Analytics.Current.Sent);
    }

    [Fact]
    public void ADestroyedSender_ReportsNoMore()
    {
        var (w, sender) = Level(4);
        using var _ = w;
        sender.Destroy();
        w.Frames(1);

        // With the sender gone nobody may be listening, and this mode lets such a broadcast pass.
        Messenger.Broadcast(GameEvents.win, MessengerMode.DONT_REQUIRE_LISTENER);

        Assert.Equal(new[] { "start_level_03" }, Analytics.Current.Sent);
    }
}
