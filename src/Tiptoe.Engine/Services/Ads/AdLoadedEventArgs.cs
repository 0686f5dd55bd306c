namespace Tiptoe.Engine.Services.Ads;

/// <summary>Hands over a loaded advertisement.</summary>
public sealed class AdLoadedEventArgs<TAd> : EventArgs
    where TAd : Advertisement
{
    public AdLoadedEventArgs(TAd ad) => Ad = ad;

    public TAd Ad { get; }
}
