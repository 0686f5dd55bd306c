namespace Tiptoe.Engine.Services.Ads;

/// <summary>The "ads" section of the settings: the account's ad units and how the network behaves.</summary>
public sealed class AdNetworkSettings
{
    public string interstitialAdUnitId = string.Empty;
    public string rewardedAdUnitId = string.Empty;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float loadDelaySeconds = 1f;

    /// <summary>Share of loads that fail, 0 to 1.</summary>
    public float loadFailureRate;

    /// <summary>Share of shows that fail, 0 to 1.</summary>
    public float showFailureRate;

    /// <summary>Real seconds an interstitial must be watched before it can be closed.</summary>
    public float interstitialSeconds = 3f;

    /// <summary>Real seconds a rewarded ad must be watched; the reward is granted when they have passed.</summary>
    public float rewardedSeconds = 5f;

    /// <summary>Seed of the failure draws, so that a run can be repeated.</summary>
    public int seed = 7;
}
