/*
 * Fills the static state of the engine and the game inside one TestWorld, then opens another and
 * compares that state with its start-up values. The two halves are plain helpers, each with a
 * world of its own, so the theory can call them in either order within one process. A new piece of
 * static state needs a line in both helpers: one that changes it and one that expects its start
 * value.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.App;

/// <summary>
/// One test that leaves every kind of process-wide state behind and one that expects a fresh launch,
/// run in both orders: both pass only when the test world's reset is complete.
/// </summary>
public class ResetOrderTests
{
    /// <summary>
    /// Carries a value across worlds if the reset misses it: one half sets 5, the other expects 0.
    /// </summary>
    public sealed class Keeper : Singleton<Keeper>
    {
        public int value;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALeavingTestAndACleanTest_PassInEitherOrder(bool leaverFirst)
    {
        if (leaverFirst)
        {
            LeaveEverythingBehind();
            ExpectAFreshLaunch();
        }
        else
        {
            ExpectAFreshLaunch();
            LeaveEverythingBehind();
        }
    }

    private static void LeaveEverythingBehind()
    {
        using var w = new TestWorld(buildScenes: 4);
        Messenger.AddListener(GameEvents.win, () => { });
        Keeper.Instance!.value = 5;
        // This task never completes, so a status check that waits for it is still pending when the
        // world closes.
        Analytics.Current.CheckOverride = () => new TaskCompletionSource<AnalyticsStatus>().Task;
        Bootstrapper.InitializeWithoutSceneChange();
        // Ads take some frames to load, so the loop has to run before one can be shown.
        Assert.True(w.RunUntil(AdManager.RewardedAdIsLoaded));
        AdManager.ShowInterstitial();
        AdNetwork.ScreenChanged.Add(() => { });
        w.Frames(1);
        Analytics.Current.SendEvent("left_behind");
        w.Hold(Key.W);
        Localization.Instance = new Localization(new[] { new Language("Deutsch", "de", new Dictionary<string, string>()) });
        _ = w.Content;
        LayerTable.Current.Define(20, "Leftover");
        Screen.SetSize(640, 360);
        Time.TimeScale = 0.5f;
        Preferences.Current.SetInt("Coins", 12);

        // The state really is there to be left behind.
        Assert.True(MessengerInternal.eventTable.ContainsKey(GameEvents.win));
        Assert.NotNull(ServiceLocator.Current);
        Assert.Equal(1, Bootstrapper.ParkedCallbacks);
        Assert.NotNull(AdNetwork.Showing);
        Assert.True(Input.GetKey(Key.W));
        Assert.NotNull(ContentDatabase.Current);
        // Quit comes last because it makes Keeper.Instance null. The next world has to undo that
        // too, or it could not create a keeper.
        w.Loop.Quit();
        Assert.Null(Keeper.Instance);
    }

    private static void ExpectAFreshLaunch()
    {
        using var w = new TestWorld(buildScenes: 4);
        Assert.Empty(MessengerInternal.eventTable);
        Assert.Null(ServiceLocator.Current);
        Assert.Equal(0, Bootstrapper.ParkedCallbacks);
        Assert.False(AdManager.RewardedAdIsLoaded());
        Assert.Null(AdNetwork.Showing);
        Assert.Equal(0, AdNetwork.ScreenChanged.Count);
        Assert.Empty(Analytics.Current.Sent);
        Assert.Null(Analytics.Current.CheckOverride);
        Assert.False(Input.AnyKey);
        Assert.Equal("en", Localization.Instance.Current.Code);
        Assert.Null(ContentDatabase.Current);
        Assert.Equal(-1, LayerTable.Current.NameToLayer("Leftover"));
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Preferences.Current.GetInt("Coins"));
        // The preferences must point into the folder of this world; a path left from the other
        // world would fail here.
        Assert.StartsWith(w.Folder, Preferences.Current.FilePath, StringComparison.Ordinal);

        // Instance has to work again after the quit in the other half. It must give a new, living
        // keeper in the persistent scene of this loop, not the old object.
        var keeper = Keeper.Instance!;
        Assert.Equal(0, keeper.value);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(w.Loop.Scenes.Persistent, keeper.SceneObject.Scene);
    }
}
