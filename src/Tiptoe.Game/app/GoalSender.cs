using System.Globalization;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>
/// Reports a level's start, win and each capture to the analytics service, named with the level's
/// number ("start_level_01").
/// </summary>
public class GoalSender : Behaviour
{
    private const string START_LEVEL = "start_level_";
    private const string END_LEVEL = "end_level_";
    private const string GAME_OVER = "game_over_";

    private Action? _onWin;
    private Action? _onGameOver;

    /// <summary>The event name of a prefix and a level number of at least two digits (1 gives "01", 105 gives "105").</summary>
    public static string GoalName(string prefix, int level) => prefix + level.ToString("00", CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        Send(START_LEVEL);
        _onWin = SendEndLevelGoal;
        _onGameOver = SendGameOverGoal;
        Messenger.AddListener(GameEvents.win, _onWin);
        Messenger.AddListener(GameEvents.gameOver, _onGameOver);
    }

    protected override void OnDestroy()
    {
        if (_onWin != null)
        {
            Messenger.RemoveListener(GameEvents.win, _onWin);
        }

        if (_onGameOver != null)
        {
            Messenger.RemoveListener(GameEvents.gameOver, _onGameOver);
        }
    }

    private void SendEndLevelGoal() => Send(END_LEVEL);

    private void SendGameOverGoal() => Send(GAME_OVER);

    // The number is read when sending, from the scene active at that moment.
    private static void Send(string prefix) => Analytics.Current.SendEvent(GoalName(prefix, SceneManager.ActiveBuildIndex - 1));
}
