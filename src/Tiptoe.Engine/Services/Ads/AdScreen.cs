namespace Tiptoe.Engine.Services.Ads;

/// <summary>
/// The advertisement screen while an ad is up: a real-time countdown, then a close button. It covers
/// the whole game and takes the pointer, so nothing below can be clicked.
/// </summary>
public sealed class AdScreen
{
    internal AdScreen(Advertisement ad, float seconds)
    {
        Ad = ad;
        Duration = seconds;
        Remaining = seconds;
    }

    public Advertisement Ad { get; }

    /// <summary>The countdown's length in real seconds.</summary>
    public float Duration { get; }

    /// <summary>Real seconds left before the screen can be closed.</summary>
    public float Remaining { get; private set; }

    /// <summary>Whether the countdown has run out and the close button is there.</summary>
    public bool CanClose => Remaining <= 0f;

    /// <summary>Whether the screen has been closed.</summary>
    public bool IsClosed { get; private set; }

    internal void Advance(float realSeconds)
    {
        if (CanClose)
        {
            return;
        }

        Remaining = MathF.Max(0f, Remaining - realSeconds);
        if (CanClose)
        {
            AdNetwork.Deliver(Ad.CountdownEnded);
        }
    }

    /// <summary>The close button: dismisses the ad once the countdown has run out; returns whether it closed.</summary>
    public bool Close()
    {
        if (!CanClose || IsClosed)
        {
            return false;
        }

        IsClosed = true;
        AdNetwork.Closed(this);
        return true;
    }
}
