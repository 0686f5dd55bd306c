/*
 * Plays through the menu scene with simulated keys and checks the selection, the shown panel and
 * the texts. The constructor starts a whole game session on scene 1 with its own data folder, and
 * each test then calls Press, which feeds the input and ticks the session. Static services and the
 * current language outlive a session, so they are reset before the start and again in Dispose.
 * Scene objects are looked up by path when needed, through whichever scene is active at that
 * moment.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>The real menu scene in a game session, driven only by keys through the engine's input.</summary>
public sealed class MenuSceneTests : IDisposable
{
    /// <summary>
    /// A new name per test instance keeps saves and settings of one test from reaching the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tiptoe-menu-" + Guid.NewGuid().ToString("N"));
    private readonly GameSession _session;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the language as it was
    /// before the session started, ready for Dispose to put back.
    /// </summary>
    private readonly Localization _language = Localization.Instance;

    public MenuSceneTests()
    {
        Reset();
        Input.Reset();
        _session = GameSession.Start(new GameSessionOptions { DataDir = _data, Scene = 1, NoAnalytics = true, Quiet = true });
        // Lets the opening slide of the panels end before a test presses its first key.
        Advance(1f);
    }

    public void Dispose()
    {
        // The session goes first, while the services it uses are still in place; the folder is
        // deleted last, after the session has ended.
        _session.Dispose();
        Localization.Instance = _language;
        Reset();
        Input.Reset();
        ContentDatabase.Current = null;
        try
        {
            // A folder that cannot be removed because of an IOException is left behind, as that
            // says nothing about the test's result.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void Reset()
    {
        Bootstrapper.ResetForTests();
        AdManager.ResetForTests();
        Singleton<AudioManager>.ResetForTests();
        Singleton<LevelProgress>.ResetForTests();
        MessengerInternal.eventTable.Clear();
    }

    private Scene Scene => _session.ActiveScene!;

    private Selectable? Selected => _session.Loop.GetSystem<UiSystem>().Selected;

    private T At<T>(string path)
        where T : class => Scene.FindPath(path)!.GetComponent<T>();

    private void Advance(float seconds)
    {
        // Steps in frames of a sixtieth of a second, since one large tick would not show
        // frame-by-frame behaviour; 0.6 seconds is about 36 ticks.
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _session.Tick(1f / 60f);
        }
    }

    /// <summary>One frame with the keys held, one with them let go, then a little time for slides.</summary>
    private void Press(params Key[] keys)
    {
        var state = default(InputState);
        foreach (var k in keys)
        {
            state.Keys.Add(k);
        }

        Input.SetFrame(state);
        _session.Tick(1f / 60f);
        // The empty frame ends the press. Without it, three Key.Down presses in a row would look
        // like one long hold.
        Input.SetFrame(default);
        _session.Tick(1f / 60f);
        Advance(0.6f);
    }

    [Fact]
    public void TheMenuOpensOnPlay_AndTheLevelListAndBackWorkByKeys()
    {
        Assert.Same(At<Button>("/UI/Panels/Main/Play"), Selected);

        Press(Key.Down);
        Assert.Same(At<Button>("/UI/Panels/Main/Levels"), Selected);
        Press(Key.Enter);

        Assert.Equal(1, At<LayoutChanger>("/UI/Panels").CurrentLayout);
        Assert.False(Scene.FindPath("/UI/Panels/Main")!.ActiveSelf);
        // Inactive children are skipped, so the first one left is the first level button on show.
        var firstLevel = Scene.FindPath("/UI/Panels/Levels/Card/Grid")!.Children.Where(c => c.ActiveSelf).First().GetComponent<Button>();
        Assert.Same(firstLevel, Selected);
        // Opening the list must change just the panel; the build index shows that no level was
        // loaded by the same Enter.
        Assert.Equal(1, Scene.BuildIndex);

        Press(Key.Escape);
        Assert.Equal(0, At<LayoutChanger>("/UI/Panels").CurrentLayout);
        Assert.Same(At<Button>("/UI/Panels/Main/Levels"), Selected);
        Assert.Equal(1, Scene.BuildIndex);
    }

    [Fact]
    public void ChoosingRussianInTheSettings_ChangesEveryTextOfTheMenuAtOnce()
    {
        // Two steps down from Play, past Levels, reach the button that opens layout 2.
        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Enter);
        Assert.Equal(2, At<LayoutChanger>("/UI/Panels").CurrentLayout);
        Assert.Same(At<Button>("/UI/Panels/Settings/Music/Switch/Button"), Selected);

        Press(Key.Down);
        Press(Key.Down);
        Press(Key.Down);
        Assert.Same(At<Button>("/UI/Panels/Settings/Language/Choices/Russian"), Selected);
        Press(Key.Enter);

        Assert.Equal("Russian", Localization.Instance.Current.Name);
        Assert.Equal("Настройки", At<Text>("/UI/Panels/Settings/Title").text);
        // Goes back to the main panel, whose texts were hidden while the language changed and must
        // be translated too.
        Press(Key.Escape);
        Assert.Equal("Играть", At<Text>("/UI/Panels/Main/Play/Label").text);
        Assert.Equal("Уровни", At<Text>("/UI/Panels/Main/Levels/Label").text);
        Assert.Equal("Выход", At<Text>("/UI/Panels/Main/Quit/Label").text);
    }
}
