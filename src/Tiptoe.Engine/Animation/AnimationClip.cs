using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// Keyframed tracks of properties of objects below an animated object, with a length and a loop flag.
/// Written as a data asset:
/// <code>
/// { "type": "AnimationClip", "length": 1, "loop": true,
///   "tracks": [ { "path": "Hips/Spine", "property": "rotation", "keys": [[0, 0,0,0], [0.5, 12,0,0], [1, 0,0,0]] } ] }
/// </code>
/// </summary>
public sealed class AnimationClip : Asset
{
    /// <summary>Seconds; 0 means the time of the last key of any track.</summary>
    public float length;

    /// <summary>Whether the clip starts again from its beginning when it reaches its end.</summary>
    public bool loop;

    public List<AnimationTrack> tracks = new();

    /// <summary>Operations called on the animated object as the clip plays past their times; only the clip weighing most in the state playing calls them.</summary>
    public List<AnimationEvent> events = new();

    /// <summary>The clip's length in seconds (never 0, so normalised times stay finite).</summary>
    public float Length
    {
        get
        {
            if (length > 0f)
            {
                return length;
            }

            var end = 0f;
            foreach (var t in tracks)
            {
                end = MathF.Max(end, t.EndTime);
            }

            return end > 0f ? end : 1f / 60f;
        }
    }

    /// <summary>The clip's name: the last part of its content path.</summary>
    public string Name => string.IsNullOrEmpty(AssetPath) ? "clip" : AssetPath[(AssetPath.LastIndexOf('/') + 1)..];

    /// <summary>The time inside the clip that <paramref name="time"/> seconds of playing reach: wrapped when looping, held at the end otherwise.</summary>
    public float LocalTime(double time)
    {
        var len = Length;
        if (time <= 0)
        {
            return 0f;
        }

        if (!loop)
        {
            return (float)Math.Min(time, len);
        }

        return (float)(time % len);
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        foreach (var t in tracks)
        {
            t.Check(ToString(), errors);
        }

        foreach (var e in events)
        {
            if (string.IsNullOrEmpty(e.method))
            {
                errors.Add($"{this}: the event at {e.time} names no operation");
            }
        }
    }
}
