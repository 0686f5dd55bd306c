using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.UI;

namespace Tiptoe.Testing;

/// <summary>
/// A long session of play in one process, as a player moves through the game: start-up, the menu's
/// play button and level list, every level of the build won by its plan, lost by walking into the
/// Pro, revived through a rewarded advertisement, restarted and left for the menu, through the
/// screens' own buttons and keys, in an order a seeded random choice varies (what has not happened
/// yet comes first). Every change of scene goes through the game's scene controller and its fades.
/// It counts what happened, samples memory each simulated minute, and at the end checks the log and
/// the save.
/// </summary>
public sealed class Soak
{
    private const int MenuIndex = 1;

    /// <summary>Seconds after a key on the pause screen, for its selection to follow.</summary>
    private const float PauseKeySeconds = 0.2f;

    /// <summary>The longest any screen may take to answer (a scene change with its advertisement and fades, a revive).</summary>
    private const float ScreenTimeout = 20f;

    private readonly TestWorld _w;
    private readonly Random _random;
    private readonly SoakReport _report;
    private readonly Dictionary<(string Scene, string Expect), PlayPlan> _plans = new();
    private readonly int _levels;
    private double _start;
    private int _nextMinute = 1;
    private bool _adPressed;
    private Scene? _revivedScene;
    private int _highestWon;

    // A screen stopped answering: the run ends there.
    private bool _stuck;

    private Soak(TestWorld world, int seed)
    {
        _w = world;
        _random = new Random(seed);
        var build = world.Loop.Scenes.BuildList;
        _report = new SoakReport(build.Select(e => e.Path).ToList()) { Seed = seed };
        _levels = build.Count - 2;
        foreach (var file in Directory.EnumerateFiles(Path.Combine(world.Content.Root, "plans"), "*" + PlayPlan.Suffix))
        {
            var plan = PlayPlan.Load(file, "plans/" + Path.GetFileName(file));
            _plans[(Trim(plan.Scene), plan.Expect)] = plan;
        }
    }

    private double Now => Time.UnscaledElapsed;

    private double Minutes => (Now - _start) / 60;

    private int Passed => LevelProgress.Instance?.PassedLevels ?? 0;

    private UiSystem Ui => _w.Loop.GetSystem<UiSystem>();

    /// <summary>
    /// Plays <paramref name="minutes"/> of simulated time in a game started from its start-up scene
    /// (<see cref="TestWorld.StartGame"/>), then quits it as closing the window does and checks the
    /// log and the save.
    /// </summary>
    public static SoakReport Run(TestWorld world, double minutes, int seed) => new Soak(world, seed).Play(minutes);

    /// <summary>The preferences a returning player leaves: a save with <paramref name="levels"/> levels passed, for <see cref="TestWorld.StartGame"/>.</summary>
    public static Action<Preferences> SaveWithLevelsPassed(int levels) => prefs => prefs.SetString(
        SaveLoadSystem.KEY,
        JsonSerializer.Serialize(new Dictionary<string, string> { [LevelProgress.KEY] = levels.ToString(CultureInfo.InvariantCulture), [SaveLoadSystem.ID_KEY] = "1" }));

    private SoakReport Play(double minutes)
    {
        var wall = Stopwatch.StartNew();
        _start = Now;
        _highestWon = Passed;
        _report.Visits[_w.Scene.BuildIndex]++;
        Action<Scene> visit = s => _report.Visits[s.BuildIndex]++;
        Action sample = Sample;
        _w.Loop.Scenes.SceneActivated.Add(visit);
        _w.Loop.BeforeFrame.Add(sample);
        try
        {
            while (Minutes < minutes && !_stuck)
            {
                var scene = _w.Scene;
                if (scene.BuildIndex == 0)
                {
                    Until(() => _w.Scene != scene, ScreenTimeout, "start-up never went on");
                }
                else if (scene.BuildIndex == MenuIndex)
                {
                    Menu(scene);
                }
                else
                {
                    Level(scene);
                }
            }
        }
        finally
        {
            _w.Loop.Scenes.SceneActivated.Remove(visit);
            _w.Loop.BeforeFrame.Remove(sample);
            _w.Hold();
        }

        _report.SimulatedMinutes = Minutes;
        _report.PassedLevels = Passed;
        _report.Coins = ServiceLocator.GetService<MoneyBank>().GetMoney();
        _w.Session!.Quit();
        _w.Loop.Dispatch.WaitForInFlight(TimeSpan.FromSeconds(2));
        _report.Wall = wall.Elapsed;
        CheckLog();
        CheckSave();
        return _report;
    }

    /// <summary>The menu: the play button, or the level list and a level's button; open levels not visited yet come first.</summary>
    private void Menu(Scene scene)
    {
        var play = scene.FindPath("/UI/Panels/Main/Play")!.GetComponent<Button>();
        if (!Until(() => Ui.Selected == play && Ui.IsReachable(play), ScreenTimeout, "the menu never offered its play button"))
        {
            return;
        }

        var open = Math.Min(Passed + 1, _levels);
        var unvisited = Enumerable.Range(1, open).FirstOrDefault(Unvisited);
        var level = unvisited > 0 ? unvisited : _random.Next(1, open + 1);
        var playOpens = Passed < _levels ? Passed + 1 : _levels;
        if (level == playOpens && (unvisited > 0 || _random.Next(2) == 0))
        {
            _w.Press(Key.Enter);
            _report.PlayButtonStarts++;
        }
        else
        {
            var levels = scene.FindPath("/UI/Panels/Main/Levels")!.GetComponent<Button>();
            _w.Press(Key.Down);
            if (!Until(() => Ui.Selected == levels, ScreenTimeout, "the menu's down key never selected the level list"))
            {
                return;
            }

            _w.Press(Key.Enter);
            var grid = scene.FindPath("/UI/Panels/Levels/Card/Grid")!;
            Button? button = null;
            // The panel selects its first button once it has slid into view.
            if (!Until(() => Ui.Selected?.SceneObject.Parent == grid && (button = LevelButton(grid, level)) != null && Ui.IsReachable(button), ScreenTimeout, $"the level list never offered level {level}"))
            {
                return;
            }

            _w.Click(button!.GetComponent<RectTransform>());
            _report.LevelListStarts++;
        }

        Until(() => _w.Scene.BuildIndex == level + 1, ScreenTimeout, $"the menu never opened level {level}");
    }

    /// <summary>The level list's button for <paramref name="level"/> (the copies of the hidden template, in order), once it is there.</summary>
    private static Button? LevelButton(SceneObject grid, int level) =>
        grid.Children.Where(c => c.ActiveSelf).Skip(level - 1).FirstOrDefault()?.GetComponent<Button>();

    /// <summary>A level, just opened or revived in: won by its plan, lost on purpose, or given up part way through.</summary>
    private void Level(Scene scene)
    {
        var level = scene.BuildIndex - 1;
        var revived = scene == _revivedScene;
        var frontier = level == Passed + 1;
        var elsewhere = OpenUnvisited(except: level);
        var onwards = frontier && Enumerable.Range(level + 1, _levels - level).Any(Unvisited);
        var choice = Pick(
            (elsewhere ? 1 : 0.3, _report.Losses == 0),
            (elsewhere ? 0 : (frontier ? 0.7 : 0.4) * (revived ? 0.5 : 1), (_report.Wins == 0 || onwards) && !revived),
            (elsewhere ? 0 : 0.2, _report.GiveUps == 0 && revived));
        var path = Trim(_w.Loop.Scenes.BuildList[scene.BuildIndex].Path);
        var plan = _plans[(path, choice == 0 ? PlayPlan.GameOver : PlayPlan.Win)];
        var giveUpAt = choice == 2 ? Now + 2 + (_random.NextDouble() * 18) : double.MaxValue;
        var coins = ServiceLocator.GetService<MoneyBank>().GetMoney();
        var (result, _) = PlanRun.Play(plan, dt => _w.Frames(1, dt), stop: () => Now >= giveUpAt);
        switch (result.Outcome)
        {
            case PlayPlan.Win:
                _report.Wins++;
                _highestWon = Math.Max(_highestWon, level);
                WinScreen(scene, level, coins);
                break;
            case PlayPlan.GameOver:
                if (plan.Expect == PlayPlan.Win && !revived)
                {
                    // Caught by a plan that wins the level on its own: the level plays differently here.
                    _report.Faults.Add($"{Minutes:0.0} min: {result.Summary(TimeSpan.Zero)}");
                }

                _report.Losses++;
                LoseScreen(scene);
                break;
            default:
                if (choice != 2)
                {
                    // A fresh level the plan cannot play is a fault; after a revive the level is no longer as the plan expects it.
                    var line = $"{Minutes:0.0} min: {result.Summary(TimeSpan.Zero)}";
                    (revived ? _report.MissedAfterRevive : _report.Faults).Add(line);
                }

                GiveUp(scene);
                break;
        }
    }

    private void WinScreen(Scene scene, int level, int coinsBefore)
    {
        var next = scene.FindPath("/WinScreen/Panel/Next")!.GetComponent<Button>();
        if (!Until(() => Ui.IsReachable(next), ScreenTimeout, "the win screen never offered its next button"))
        {
            return;
        }

        var paid = ServiceLocator.GetService<MoneyBank>().GetMoney() - coinsBefore;
        if (paid <= 0)
        {
            _report.Faults.Add($"{Minutes:0.0} min: winning level {level} paid {paid} coins");
        }

        _report.CoinsPaid += paid;
        var elsewhere = OpenUnvisited(except: level + 1);
        switch (Pick((0.6, _report.NextLevels == 0 || (level < _levels && Unvisited(level + 1))), (elsewhere ? 1 : 0.25, _report.MenuReturns == 0), (0.15, false)))
        {
            case 0:
                // After the last level, next goes back to the menu.
                if (Leave(scene, Key.N, level < _levels ? scene.BuildIndex + 1 : MenuIndex, "went on from the win screen"))
                {
                    _report.NextLevels++;
                }

                break;
            case 1:
                ToMenu(scene, Key.M);
                break;
            default:
                Restart(scene, Key.R);
                break;
        }
    }

    private void LoseScreen(Scene scene)
    {
        var lose = scene.FindPath("/LoseScreen")!;
        if (!Until(() => lose.ActiveInHierarchy, ScreenTimeout, "the lose screen never showed"))
        {
            return;
        }

        var elsewhere = OpenUnvisited();
        switch (Pick((0.5, _report.Revives == 0), (0.25, _report.Restarts == 0), (elsewhere ? 1 : 0.25, _report.MenuReturns == 0)))
        {
            case 0:
                Revive(scene, lose);
                break;
            case 1:
                Restart(scene, Key.R);
                break;
            default:
                ToMenu(scene, Key.M);
                break;
        }
    }

    /// <summary>The revive button: a rewarded advertisement watched to its end and closed, then play goes on from the hiding place.</summary>
    private void Revive(Scene scene, SceneObject lose)
    {
        var revive = scene.FindPath("/LoseScreen/Card/Revive")!.GetComponent<Button>();
        var canvas = scene.FindPath("/UI")!;
        if (!Until(() => Ui.IsReachable(revive), ScreenTimeout, "the revive button never became ready"))
        {
            return;
        }

        _w.Click(revive.GetComponent<RectTransform>());
        if (Until(() => !lose.ActiveSelf && canvas.ActiveSelf && AdNetwork.Showing == null, ScreenTimeout, "the revive never brought play back"))
        {
            _report.Revives++;
            _revivedScene = scene;
        }
    }

    /// <summary>Escape, then the pause screen's restart or menu button, chosen by keys.</summary>
    private void GiveUp(Scene scene)
    {
        var window = scene.FindPath("/PauseScreen/Window")!;
        _w.Press(Key.Escape);
        if (!Until(() => window.ActiveInHierarchy, ScreenTimeout, "Escape never opened the pause screen"))
        {
            return;
        }

        _w.Advance(PauseKeySeconds);
        _report.GiveUps++;
        var menu = Pick((0.5, _report.Restarts == 0), (0.5, false)) == 1;
        _w.Press(Key.Down);
        _w.Advance(PauseKeySeconds);
        if (menu)
        {
            _w.Press(Key.Down);
            _w.Advance(PauseKeySeconds);
            ToMenu(scene, Key.Enter);
        }
        else
        {
            Restart(scene, Key.Enter);
        }
    }

    private void Restart(Scene scene, Key key)
    {
        if (Leave(scene, key, scene.BuildIndex, "restarted the level"))
        {
            _report.Restarts++;
        }
    }

    private void ToMenu(Scene scene, Key key)
    {
        if (Leave(scene, key, MenuIndex, "went back to the menu"))
        {
            _report.MenuReturns++;
        }
    }

    /// <summary>Presses <paramref name="key"/> and waits for the scene of build index <paramref name="index"/> to replace <paramref name="scene"/>.</summary>
    private bool Leave(Scene scene, Key key, int index, string what)
    {
        _w.Press(key);
        return Until(() => _w.Scene != scene && _w.Scene.BuildIndex == index, ScreenTimeout, $"{key} never {what}");
    }

    private bool Unvisited(int level) => _report.Visits[level + 1] == 0;

    /// <summary>Whether the menu could open a level not visited yet, other than <paramref name="except"/>.</summary>
    private bool OpenUnvisited(int except = 0) => Enumerable.Range(1, Math.Min(Passed + 1, _levels)).Any(l => l != except && Unvisited(l));

    /// <summary>The first choice not made yet, else one drawn by weight.</summary>
    private int Pick(params (double Weight, bool First)[] choices)
    {
        for (var i = 0; i < choices.Length; i++)
        {
            if (choices[i].First)
            {
                return i;
            }
        }

        var roll = _random.NextDouble() * choices.Sum(c => c.Weight);
        for (var i = 0; i < choices.Length; i++)
        {
            roll -= choices[i].Weight;
            if (roll < 0)
            {
                return i;
            }
        }

        return choices.Length - 1;
    }

    /// <summary>Frames until <paramref name="done"/> holds, closing any advertisement once it can be closed, as a player would; a time-out is a stuck state and ends the soak.</summary>
    private bool Until(Func<bool> done, float timeout, string what)
    {
        if (_w.RunUntil(() => { CloseAd(); return done(); }, timeout))
        {
            return true;
        }

        _stuck = true;
        _report.Faults.Add($"stuck: {what} within {timeout:0} s ({_w.Scene.Name} at {Minutes:0.0} min, selected {Ui.Selected?.SceneObject.Path ?? "nothing"}, ad {(AdNetwork.Showing == null ? "none" : AdNetwork.Showing.Ad.Format.ToString())})");
        return false;
    }

    /// <summary>A press on the advertisement's close button once it shows, let go on the next frame.</summary>
    private void CloseAd()
    {
        var state = Input.State;
        if (_adPressed)
        {
            _adPressed = false;
            state.Buttons = PointerButtons.None;
            Input.SetFrame(state);
            return;
        }

        if (AdNetwork.Showing is not { CanClose: true, IsClosed: false })
        {
            return;
        }

        var close = _w.Loop.Scenes.Persistent.FindPath("/AdScreen/Card/Close");
        if (close == null || !close.ActiveInHierarchy)
        {
            return;
        }

        state.Keys = default;
        state.Pointer = close.GetComponent<RectTransform>().Rect.Center;
        state.Buttons = PointerButtons.Primary;
        Input.SetFrame(state);
        _adPressed = true;
        _report.AdsClosed++;
    }

    /// <summary>Memory after each simulated minute: the managed heap after a full, compacting collection, and the resident set.</summary>
    private void Sample()
    {
        if (Now - _start < _nextMinute * 60)
        {
            return;
        }

        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = Process.GetCurrentProcess();
        _report.Memory.Add(new MemorySample(_nextMinute, GC.GetTotalMemory(false), self.WorkingSet64));
        _nextMinute++;
    }

    private void CheckLog()
    {
        lock (_w.LogLines)
        {
            _report.LogLines = _w.LogLines.Count;
            _report.Warnings.AddRange(_w.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));
            foreach (var line in _w.LogLines.Where(l => l.Level == LogLevel.Error || l.Message.Contains("Exception", StringComparison.Ordinal)))
            {
                _report.Faults.Add($"log {line.Level}: {line.Message}");
            }
        }
    }

    /// <summary>The levels passed, in the game before it quit and in prefs.json as a new launch reads it, agree with the wins seen; the coin balance with what the win screens paid.</summary>
    private void CheckSave()
    {
        var stored = Preferences.InFolder(_w.Folder).GetString(SaveLoadSystem.KEY);
        var saved = string.IsNullOrEmpty(stored) ? null : JsonSerializer.Deserialize<Dictionary<string, string>>(stored);
        _report.SavedPassedLevels = saved != null && saved.TryGetValue(LevelProgress.KEY, out var text) && int.TryParse(text, out var n) ? n : 0;
        if (_report.PassedLevels != _highestWon || _report.SavedPassedLevels != _highestWon)
        {
            _report.Faults.Add($"save: the highest level won is {_highestWon}, the game counts {_report.PassedLevels} passed and prefs.json {_report.SavedPassedLevels}");
        }

        if (_report.Coins != _report.CoinsPaid)
        {
            _report.Faults.Add($"save: the bank holds {_report.Coins} coins, the win screens paid {_report.CoinsPaid}");
        }
    }

    private static string Trim(string path) => path.EndsWith(".scene.json", StringComparison.Ordinal) ? path[..^".scene.json".Length] : path;
}
