using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Services.Ads;

/// <summary>Loads advertisements of one kind; the answer arrives on the frame loop after the network's delay.</summary>
public abstract class AdLoader<TAd>
    where TAd : Advertisement
{
    /// <summary>An ad has loaded; the arguments hand it over.</summary>
    public CallbackList<object, AdLoadedEventArgs<TAd>> OnAdLoaded { get; } = new();

    /// <summary>A load failed.</summary>
    public CallbackList<object, AdError> OnAdFailedToLoad { get; } = new();

    /// <summary>Asks the network for an ad of the configured unit.</summary>
    public void LoadAd(AdRequestConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        AdNetwork.Load(configuration.AdUnitId, () =>
        {
            if (AdNetwork.Draw(AdNetwork.Settings.loadFailureRate))
            {
                OnAdFailedToLoad.Invoke(this, new AdError(configuration.AdUnitId, "no fill"));
            }
            else
            {
                OnAdLoaded.Invoke(this, new AdLoadedEventArgs<TAd>(Create(configuration.AdUnitId)));
            }
        });
    }

    protected abstract TAd Create(string adUnitId);
}
