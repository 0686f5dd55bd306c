namespace Tiptoe.Engine.Physics;

/// <summary>Sorts trigger pairs by their ids without allocating.</summary>
internal readonly struct TriggerPairOrder : IComparer<TriggerPair>
{
    public int Compare(TriggerPair x, TriggerPair y) => x.Key.CompareTo(y.Key);
}
