using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;

/// <summary>
/// Keeps one interstitial and one rewarded advertisement loaded, shows them on request, and loads the
/// next of each kind as soon as the current one has been used or has failed.
/// </summary>
public static class AdManager
{
    private static Action? _giveRewardEvent;
    private static string _interstitialAdUnitId = string.Empty;
    private static string _rewardedAdUnitId = string.Empty;
    private static Interstitial? interstitialAd;
    private static RewardedAd? rewardedAd;
    private static InterstitialAdLoader? interstitialAdLoader;
    private static RewardedAdLoader? rewardedAdLoader;

    /// <summary>Creates the loaders and requests the first ad of each kind; the ad units come from the network's settings.</summary>
    public static void Initialize()
    {
        _interstitialAdUnitId = AdNetwork.Settings.interstitialAdUnitId;
        _rewardedAdUnitId = AdNetwork.Settings.rewardedAdUnitId;
        SetupLoaders();
        RequestInterstitial();
        RequestRewardedAd();
    }

    /// <summary>Shows the held interstitial; nothing when none is loaded.</summary>
    public static void ShowInterstitial() => interstitialAd?.Show();

    public static bool RewardedAdIsLoaded() => rewardedAd != null;

    /// <summary>Shows the held rewarded ad and calls <paramref name="onRewarded"/> when it grants its reward; nothing (and no call) when none is loaded.</summary>
    public static void ShowRewardedAd(Action onRewarded, string idOrTag = "COINS")
    {
        if (rewardedAd == null)
        {
            return;
        }

        _giveRewardEvent = onRewarded;
        rewardedAd.Show();
    }

    private static void SetupLoaders()
    {
        interstitialAdLoader = new InterstitialAdLoader();
        interstitialAdLoader.OnAdLoaded.Add(HandleInterstitialLoaded);
        rewardedAdLoader = new RewardedAdLoader();
        rewardedAdLoader.OnAdLoaded.Add(HandleRewardedAdLoaded);
    }

    private static void RequestInterstitial() => interstitialAdLoader!.LoadAd(new AdRequestConfiguration(_interstitialAdUnitId));

    private static void RequestRewardedAd() => rewardedAdLoader!.LoadAd(new AdRequestConfiguration(_rewardedAdUnitId));

    private static void HandleInterstitialLoaded(object sender, AdLoadedEventArgs<Interstitial> args)
    {
        interstitialAd = args.Ad;
        interstitialAd.OnAdShown.Add(HandleInterstitialShown);
        interstitialAd.OnAdFailedToShow.Add(HandleInterstitialFailedToShow);
        interstitialAd.OnAdDismissed.Add(HandleInterstitialDismissed);
    }

    private static void HandleInterstitialShown(object sender, EventArgs args) => RetireInterstitial(sender);

    private static void HandleInterstitialFailedToShow(object sender, AdError error) => RetireInterstitial(sender);

    private static void HandleInterstitialDismissed(object sender, EventArgs args) => RetireInterstitial(sender);

    /// <summary>
    /// Ends the interstitial that sent an event. Its shown event already asked for the next one, so its
    /// later dismissed event must not destroy that next one when it has loaded meanwhile.
    /// </summary>
    private static void RetireInterstitial(object sender)
    {
        if (sender != interstitialAd)
        {
            (sender as Interstitial)?.Destroy();
            return;
        }

        DestroyInterstitial();
        RequestInterstitial();
    }

    private static void DestroyInterstitial()
    {
        if (interstitialAd != null)
        {
            interstitialAd.Destroy();
            interstitialAd = null;
        }
    }

    private static void HandleRewardedAdLoaded(object sender, AdLoadedEventArgs<RewardedAd> args)
    {
        rewardedAd = args.Ad;
        rewardedAd.OnAdFailedToShow.Add(HandleAdFailedToShow);
        rewardedAd.OnAdDismissed.Add(HandleAdDismissed);
        rewardedAd.OnRewarded.Add(HandleRewarded);
    }

    private static void HandleAdFailedToShow(object sender, AdError error) => ReplaceRewardedAd();

    private static void HandleAdDismissed(object sender, EventArgs args) => ReplaceRewardedAd();

    private static void ReplaceRewardedAd()
    {
        DestroyRewardedAd();
        RequestRewardedAd();
    }

    private static void DestroyRewardedAd()
    {
        if (rewardedAd != null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
    }

    private static void HandleRewarded(object sender, Reward reward)
    {
        Log.Info("Reward");
        _giveRewardEvent?.Invoke();
    }

    /// <summary>Forgets every ad and loader, as at a fresh launch.</summary>
    internal static void ResetForTests()
    {
        _giveRewardEvent = null;
        interstitialAd = null;
        rewardedAd = null;
        interstitialAdLoader = null;
        rewardedAdLoader = null;
    }
}
