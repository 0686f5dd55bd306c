/*
 * Carries a reward's type and amount as event data; both are set once, in the constructor, and
 * stored unchecked.
 */
namespace Tiptoe.Engine.Services.Ads;

/// <summary>What a rewarded advertisement grants.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, int amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }

    public int Amount { get; }
}
