using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Services.Ads;

/// <summary>
/// Our stand-in for a mobile advertising network: loads answer after a real-time delay, shows put an
/// <see cref="AdScreen"/> above the game, and every event reaches its listeners on the frame loop.
/// Its behaviour (ad units, delay, failure rates) comes from the "ads" settings.
/// </summary>
public static class AdNetwork
{
    private static RandomSource _random = new(7);

    /// <summary>How the network behaves; read from the settings at launch.</summary>
    public static AdNetworkSettings Settings { get; private set; } = new();

    /// <summary>The screen of the ad being shown, or null.</summary>
    public static AdScreen? Showing { get; private set; }

    /// <summary>Raised on the frame loop when an ad screen goes up or comes down, so the view can follow.</summary>
    public static CallbackList ScreenChanged { get; } = new();

    /// <summary>Sets how the network behaves (at launch, and in tests).</summary>
    public static void Configure(AdNetworkSettings settings)
    {
        Settings = settings;
        _random = new RandomSource(settings.seed);
        Showing = null;
    }

    /// <summary>Back to the network of a fresh launch: default settings, no screen, no listeners.</summary>
    internal static void ResetForTests()
    {
        Configure(new AdNetworkSettings());
        ScreenChanged.Clear();
        AdScreenView.ResetForTests();
    }

    /// <summary>Whether a draw with the given chance (0 to 1) comes up.</summary>
    internal static bool Draw(float chance) => chance > 0f && _random.Value() < chance;

    /// <summary>Runs <paramref name="action"/> at the start of the next frame.</summary>
    internal static void Deliver(Action action)
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("no game loop is running");
        loop.Dispatch.Post(action);
    }

    internal static void Load(string adUnitId, Action answer)
    {
        RealTimeTimers.After(Settings.loadDelaySeconds, answer);
    }

    internal static void Show(Advertisement ad)
    {
        if (Showing != null || Draw(Settings.showFailureRate))
        {
            var why = Showing != null ? "another ad is on screen" : "the network could not show the ad";
            Deliver(() => ad.OnAdFailedToShow.Invoke(ad, new AdError(ad.AdUnitId, why)));
            return;
        }

        var seconds = ad.Format == AdFormat.Rewarded ? Settings.rewardedSeconds : Settings.interstitialSeconds;
        var screen = new AdScreen(ad, seconds);
        Showing = screen;
        GameLoop.Current!.GetSystem<AdScreenClock>();
        AdScreenView.Follow();
        ScreenChanged.Invoke();
        Deliver(() => ad.OnAdShown.Invoke(ad, EventArgs.Empty));
    }

    internal static void Closed(AdScreen screen)
    {
        if (Showing == screen)
        {
            Showing = null;
            AdScreenView.Follow();
            ScreenChanged.Invoke();
        }

        Deliver(() => screen.Ad.OnAdDismissed.Invoke(screen.Ad, EventArgs.Empty));
    }

    /// <summary>Runs the countdown of the screen on show in real time.</summary>
    internal sealed class AdScreenClock : EngineSystem
    {
        public override void Update() => Showing?.Advance(Time.UnscaledDeltaTime);
    }
}
