using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Services.Ads;

/// <summary>An advertisement that grants a reward once it has been watched to the end of its countdown.</summary>
public sealed class RewardedAd : Advertisement
{
    internal RewardedAd(string adUnitId)
        : base(AdFormat.Rewarded, adUnitId)
    {
    }

    /// <summary>The reward is granted: the countdown has run out (before the screen can be closed).</summary>
    public CallbackList<object, Reward> OnRewarded { get; } = new();

    internal override void CountdownEnded() => OnRewarded.Invoke(this, new Reward("reward", 1));
}
