namespace Tiptoe.Engine.Services.Ads;

/// <summary>A full-screen advertisement shown between levels.</summary>
public sealed class Interstitial : Advertisement
{
    internal Interstitial(string adUnitId)
        : base(AdFormat.Interstitial, adUnitId)
    {
    }
}
