namespace Tiptoe.Engine.Physics;

/// <summary>Two overlapping colliders, the one with the smaller id first; the key sorts pairs the same way in every run.</summary>
internal readonly struct TriggerPair : IComparable<TriggerPair>
{
    public TriggerPair(Collider a, Collider b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        A = a;
        B = b;
        IdA = a.Id;
        IdB = b.Id;
    }

    public Collider A { get; }

    public Collider B { get; }

    /// <summary>The ids the colliders had when the pair was found; a collider that left the world since has another.</summary>
    public int IdA { get; }

    public int IdB { get; }

    public long Key => ((long)IdA << 32) | (uint)IdB;

    public bool StillValid => A.Id == IdA && B.Id == IdB;

    public int CompareTo(TriggerPair other) => Key.CompareTo(other.Key);
}
