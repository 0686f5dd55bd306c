/*
 * Checks which scene start-up goes to and that it goes there once, whatever the analytics check
 * does. Each case makes a fresh world, sets CheckOverride or a stored save before calling
 * Bootstrapper.Initiailze, and then ticks the loop while Builds records the scene loads. Without a
 * save the expected scene is build index 2, with one it is 1. Several cases run on for 6 s, past
 * the five-second limit of the check, so that a late second load would be noticed.
 */
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.App;

public class BootstrapperTests
{
    [Fact]
    public void FirstLaunch_LoadsLevelOne_AndALaterLaunch_TheMenu()
    {
        using (var w = new TestWorld(buildScenes: 4))
        {
            Bootstrapper.Initiailze();
            Assert.True(w.RunUntil(() => w.Builds.Count > 0));
            w.Frames(2);
            Assert.Equal(new[] { 2 }, w.Builds);
            Assert.Equal(2, Tiptoe.Engine.Scenes.SceneManager.ActiveBuildIndex);
        }

        using (var w = new TestWorld(buildScenes: 4))
        {
            // A stored save is what marks a later launch, so it has to be in place before start-up
            // reads it.
            Preferences.Current.SetString(SaveLoadSystem.KEY, """{"level":"1","id":"3"}""");
            Bootstrapper.Initiailze();
            Assert.True(w.RunUntil(() => w.Builds.Count > 0));
            w.Frames(2);
            Assert.Equal(new[] { 1 }, w.Builds);
        }
    }

    [Fact]
    public void AnalyticsAnsweringBeforeTheServices_LoadsOnce()
    {
        using var w = new TestWorld(buildScenes: 4);
        Analytics.Current.CheckOverride = () => Task.FromResult(AnalyticsStatus.Available);
        Bootstrapper.Initiailze();
        // The answer was already there when start-up asked, so no callback had to be parked.
        Assert.Equal(0, Bootstrapper.ParkedCallbacks);
        w.Advance(6f);
        Assert.Equal(new[] { 2 }, w.Builds);
    }

    [Fact]
    public async Task AnalyticsAnsweringAfterTheServices_LoadsOnce_FromTheParkedCallback()
    {
        using var w = new TestWorld(buildScenes: 4);
        var answer = new TaskCompletionSource<AnalyticsStatus>();
        Analytics.Current.CheckOverride = () => answer.Task;
        Bootstrapper.Initiailze();
        w.Frames(10);
        Assert.Empty(w.Builds);
        // With the check unanswered, the continuation waits as one parked callback and no scene is
        // loaded.
        Assert.Equal(1, Bootstrapper.ParkedCallbacks);

        // The answer is given on a worker thread, so the loop must tick before its effect reaches
        // the game; RunUntil does that.
        await Task.Run(() => answer.SetResult(AnalyticsStatus.Available));
        Assert.True(w.RunUntil(() => w.Builds.Count > 0));
        w.Advance(6f);
        Assert.Equal(new[] { 2 }, w.Builds);
        Assert.Equal(0, Bootstrapper.ParkedCallbacks);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AFailedCheck_IsLogged_AndStartUpStillReachesTheFirstScene_WithoutAnalytics()
    {
        using var w = new TestWorld(buildScenes: 4);
        Analytics.Current.CheckOverride = () => Task.Run(() => AnalyticsStatus.UnavailableStorage);
        Bootstrapper.Initiailze();
        Assert.True(w.RunUntil(() => w.Builds.Count > 0));
        w.Advance(6f);
        Assert.Equal(new[] { 2 }, w.Builds);
        Assert.Single(w.Errors, e => e.EndsWith("UnavailableStorage"));
        Assert.False(Analytics.Current.Enabled);
    }

    [Fact]
    public void ACheckThatNeverAnswers_TimesOutAfterFiveRealSeconds()
    {
        using var w = new TestWorld(buildScenes: 4);
        Analytics.Current.CheckOverride = () => new TaskCompletionSource<AnalyticsStatus>().Task;
        Bootstrapper.Initiailze();
        Tiptoe.Engine.Loop.Time.TimeScale = 0f; // real time still runs
        // 4.9 s stays below the limit and the further 0.2 s reaches 5.1 s, so the two waits
        // enclose the five seconds.
        w.Advance(4.9f);
        Assert.Empty(w.Builds);
        w.Advance(0.2f);
        w.Frames(1);
        Assert.Equal(new[] { 2 }, w.Builds);
        Assert.Single(w.Errors, e => e.EndsWith("TimedOut"));
    }
}
