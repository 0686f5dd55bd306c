/*
 * Supplies the rewarded type to the generic loader through one factory override.
 */
namespace Tiptoe.Engine.Services.Ads;

/// <summary>Loads rewarded advertisements.</summary>
public sealed class RewardedAdLoader : AdLoader<RewardedAd>
{
    protected override RewardedAd Create(string adUnitId) => new(adUnitId);
}
