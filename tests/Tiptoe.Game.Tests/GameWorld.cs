/*
 * Sets up an isolated game for one test and lets the test advance time by hand. The constructor
 * replaces process-wide state (preferences, analytics, ad settings, bootstrapper and ad manager),
 * so worlds must be used one after another, not side by side. It loads scene 0 at once, and the
 * build list then records each later load in Builds while a log sink fills LogLines. Tests move on
 * through Frames, Advance or RunUntil, and Dispose takes down the sink, the loop and the folder in
 * that order.
 */
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests;

/// <summary>A fresh game loop, preferences in a temporary folder, quiet services and reset game state, for one test.</summary>
public sealed class GameWorld : IDisposable
{
    private readonly IDisposable _sink;

    public GameWorld(int buildScenes = 4)
    {
        Log.WriteToConsole = false;
        Folder = Path.Combine(Path.GetTempPath(), "tiptoe-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Loop = new GameLoop();
        Preferences.Current = Preferences.InFolder(Folder);
        Analytics.Current = new Analytics(null);
        AdNetwork.Configure(new AdNetworkSettings { interstitialAdUnitId = "test-interstitial", rewardedAdUnitId = "test-rewarded", loadDelaySeconds = 0.1f, interstitialSeconds = 1f, rewardedSeconds = 2f });
        Bootstrapper.ResetForTests();
        AdManager.ResetForTests();
        var entries = new List<SceneBuildEntry>();
        for (var i = 0; i < buildScenes; i++)
        {
            // The callback runs after the loop has moved on, so it needs its own copy; capturing i
            // would give each scene the final count.
            var index = i;
            entries.Add(new SceneBuildEntry("scene" + i, "scenes/scene" + i, _ =>
            {
                Builds.Add(index);
                return new Scene("scene" + index, index);
            }));
        }

        Loop.Scenes.SetBuildList(entries);
        Scene = Loop.Scenes.LoadNow(0);
        // Loading scene 0 above has already been recorded, so the list is emptied to hold only
        // what the test itself causes.
        Builds.Clear();
        _sink = Log.AddSink(e => LogLines.Add(e));
    }

    public GameLoop Loop { get; }

    public Scene Scene { get; }

    public string Folder { get; }

    /// <summary>The build indices of the scenes loaded since the world was made.</summary>
    public List<int> Builds { get; } = new();

    public List<LogEntry> LogLines { get; } = new();

    public IEnumerable<string> Errors => LogLines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.Tick(dt);
        }
    }

    /// <summary>
    /// Rounds up to whole frames, so 0.11 s at 60 frames a second (6.6) runs 7. The small
    /// subtraction keeps a quotient that lands just above a whole number through rounding from
    /// costing an extra frame.
    /// </summary>
    public void Advance(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; work handed over from worker threads needs a few.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Loop.Tick(1f / 60f);
            // Gives worker threads real time to finish: a millisecond in each of the first ten
            // rounds, afterwards only a yield.
            Thread.Sleep(i < 10 ? 1 : 0);
        }

        // The last tick may have fulfilled the condition, so it is checked once more.
        return condition();
    }

    public void Dispose()
    {
        _sink.Dispose();
        Loop.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
