namespace Tiptoe.Engine.Sequences;

/// <summary>
/// A track of a sequence, written with its kind as type: <c>{ "type": "SignalTrack", "name": "Pro", ... }</c>.
/// Its <see cref="name"/> is looked up among the director's bindings.
/// </summary>
public abstract class SequenceTrack
{
    /// <summary>The binding this track works on.</summary>
    public string name = string.Empty;

    /// <summary>The time of the track's last event, so that a sequence without a set duration knows its length.</summary>
    public abstract double End { get; }

    /// <summary>Makes the per-director state of this track against the director's bindings; null (with a message) when it cannot play.</summary>
    internal abstract TrackPlayer? Bind(SequenceDirector director, SequenceBinding binding, List<string> problems);

    /// <summary>Adds a message for each malformed part.</summary>
    internal virtual void Check(string owner, IList<string> errors)
    {
    }
}
