namespace Tiptoe.Engine.Sequences;

/// <summary>
/// A named moment of a sequence that nothing plays: code that watches a director asks for it by name
/// (the best moment of a cutscene, say, for a snapshot of it). Written in the asset's
/// <c>"markers"</c>: <c>{ "time": 1.6, "name": "snapshot" }</c>.
/// </summary>
public sealed class SequenceMarker
{
    /// <summary>Seconds into the sequence; within its length.</summary>
    public float time;

    public string name = string.Empty;
}
