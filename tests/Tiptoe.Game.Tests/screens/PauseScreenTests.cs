/*
 * Opens and closes the pause screen with Escape in a running level and checks that time stops and
 * resumes. The constructor starts a session on scene 2 with a data folder of its own and runs it
 * for a second, so the level is under way before the first key. Dispose undoes the static state
 * that the session leaves behind. The session keeps ticking while game time is zero, which is what
 * allows the second Escape to be noticed.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

/// <summary>The pause screen prefab in a level of the build, driven by keys and by window focus.</summary>
public sealed class PauseScreenTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tiptoe-pause-" + Guid.NewGuid().ToString("N"));
    private readonly GameSession _session;
    /// <summary>
    /// Remembered before the session starts, because the session may set another language in this
    /// static property.
    /// </summary>
    private readonly Localization _language = Localization.Instance;

    public PauseScreenTests()
    {
        // Clears what earlier tests left in the static services, so that the session starts them
        // afresh.
        Reset();
        Input.Reset();
        _session = GameSession.Start(new GameSessionOptions { DataDir = _data, Scene = 2, NoAnalytics = true, Quiet = true });
        Advance(1f);
    }

    public void Dispose()
    {
        _session.Dispose();
        Localization.Instance = _language;
        Reset();
        Input.Reset();
        ContentDatabase.Current = null;
        try
        {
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

    /// <summary>
    /// Found by path at each use; the window must be found while it is inactive too.
    /// </summary>
    private SceneObject Window => Scene.FindPath("/PauseScreen/Window")!;

    private void Advance(float seconds)
    {
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            _session.Tick(1f / 60f);
        }
    }

    private void Press(params Key[] keys)
    {
        var state = default(InputState);
        foreach (var k in keys)
        {
            state.Keys.Add(k);
        }

        Input.SetFrame(state);
        _session.Tick(1f / 60f);
        Input.SetFrame(default);
        _session.Tick(1f / 60f);
        // Runs on a little after the release, so a window that closed again or a time scale that
        // slipped back would be noticed.
        Advance(0.2f);
    }

    [Fact]
    public void EscapeOpensThePause_StoppingTime_AndEscapeAgainResumes()
    {
        Press(Key.Escape);
        Assert.True(Window.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Same(Scene.FindPath("/PauseScreen/Window/Card/Resume")!.GetComponent<Button>(), _session.Loop.GetSystem<UiSystem>().Selected);

        Press(Key.Escape);
        Assert.False(Window.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }
}
