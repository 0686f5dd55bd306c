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
///     { "type": "AudioTrack", "name": "Sound", "clips": [ { "start": 3, "clip": "audio/hit.sound" } ] } ] }
/// </code>
/// </summary>
public sealed class SequenceAsset : Asset
{
    /// <summary>Seconds; 0 for the time of the last event of any track.</summary>
    public float duration;

    public List<SequenceTrack> tracks = new();

    /// <summary>The sequence's length in seconds.</summary>
    public double Duration => duration > 0f ? duration : tracks.Count == 0 ? 0 : tracks.Max(t => t.End);

    protected internal override void OnLoaded(IList<string> errors)
    {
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
