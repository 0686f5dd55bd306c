namespace Tiptoe.Engine.Services.Ads;

/// <summary>The two kinds of advertisement.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
}
