using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Sequences;

/// <summary>
/// A prepared sequence (a cutscene): tracks keyed in seconds, each working on what its name is bound
/// to by the director that plays it. Written as a data asset:
/// <code>
/// { "type": "SequenceAsset", "duration": 6,
///   "tracks": [
///     { "type": "SignalTrack", "name": "Pro", "signals": [ { "time": 0, "method": "TeleportToPoint", "arg": "Start" },
///                                                         { "time": 0.5, "method": "SetPathToPoint", "arg": "Fridge" } ] },
///     { "type": "ClipTrack", "name": "Fridge", "clips": [ { "start": 2, "clip": "animation/fridge-open" } ] },
///     { "type": "ActivationTrack", "name": "Splash", "spans": [[3, 4.5]] },
///     { "type": "AudioTrack", "name": "Sound", "clips": [ { "start": 3, "clip": "audio/hit.sound" } ] } ],
///   "markers": [ { "time": 3.2, "name": "snapshot" } ] }
/// </code>
/// </summary>
public sealed class SequenceAsset : Asset
{
    /// <summary>Seconds; 0 for the time of the last event of any track.</summary>
    public float duration;

    public List<SequenceTrack> tracks = new();

    /// <summary>Named moments, for code that watches a director play this sequence.</summary>
    public List<SequenceMarker> markers = new();

    /// <summary>The sequence's length in seconds.</summary>
    public double Duration => duration > 0f ? duration : tracks.Count == 0 ? 0 : tracks.Max(t => t.End);

    /// <summary>The marker called <paramref name="name"/>, the first one when several share it; null when there is none.</summary>
    public SequenceMarker? FindMarker(string name)
    {
        foreach (var m in markers)
        {
            if (m.name == name)
            {
                return m;
            }
        }

        return null;
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        var length = Duration;
        foreach (var m in markers)
        {
            if (string.IsNullOrEmpty(m.name))
            {
                errors.Add($"{this}: a marker at {m.time} has no name");
            }

            if (!(m.time >= 0f && m.time <= length))
            {
                errors.Add($"{this}: marker '{m.name}' at {m.time} s lies outside the sequence (0 to {length} s)");
            }
        }

        foreach (var t in tracks)
        {
            if (string.IsNullOrEmpty(t.name))
            {
                errors.Add($"{this}: a {t.GetType().Name} has no name to bind");
            }

            t.Check(ToString(), errors);
        }
    }
}
