using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Services.Ads;

/// <summary>
/// A loaded advertisement. Showing puts a full-screen advertisement screen above the game for a real-time
/// countdown, after which it can be closed; events arrive on the frame loop with the ad as sender.
/// </summary>
public abstract class Advertisement
{
    protected Advertisement(AdFormat format, string adUnitId)
    {
        Format = format;
        AdUnitId = adUnitId;
    }

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    /// <summary>The screen went up.</summary>
    public CallbackList<object, EventArgs> OnAdShown { get; } = new();

    /// <summary>The ad could not be shown (destroyed, shown before, or the network refused).</summary>
    public CallbackList<object, AdError> OnAdFailedToShow { get; } = new();

    /// <summary>The player closed the screen.</summary>
    public CallbackList<object, EventArgs> OnAdDismissed { get; } = new();

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the ad has been shown (an ad shows once).</summary>
    public bool WasShown { get; private set; }

    /// <summary>Shows the ad above the game.</summary>
    public void Show()
    {
        if (IsDestroyed || WasShown)
        {
            var why = IsDestroyed ? "the ad was destroyed" : "the ad was shown already";
            AdNetwork.Deliver(() => OnAdFailedToShow.Invoke(this, new AdError(AdUnitId, why)));
            return;
        }

        WasShown = true;
        AdNetwork.Show(this);
    }

    /// <summary>Frees the ad; it can no longer be shown.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <summary>The countdown has run out; a rewarded ad grants its reward here.</summary>
    internal virtual void CountdownEnded()
    {
    }
}
