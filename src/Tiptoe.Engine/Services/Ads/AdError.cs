namespace Tiptoe.Engine.Services.Ads;

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError : EventArgs
{
    public AdError(string adUnitId, string message)
    {
        AdUnitId = adUnitId;
        Message = message;
    }

    public string AdUnitId { get; }

    public string Message { get; }
}
