/*
 * Supplies the interstitial type to the generic loader through one factory override.
 */
namespace Tiptoe.Engine.Services.Ads;

/// <summary>Loads interstitials.</summary>
public sealed class InterstitialAdLoader : AdLoader<Interstitial>
{
    protected override Interstitial Create(string adUnitId) => new(adUnitId);
}
