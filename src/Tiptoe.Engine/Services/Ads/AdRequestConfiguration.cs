namespace Tiptoe.Engine.Services.Ads;

/// <summary>What a loader is asked to load: the ad unit of the network account.</summary>
public sealed class AdRequestConfiguration
{
    public AdRequestConfiguration(string adUnitId)
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        AdUnitId = adUnitId;
    }

    public string AdUnitId { get; }
}
