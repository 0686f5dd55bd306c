using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// A group of a mixer that sources play into: its volume, that of its parent groups and the mixer
/// parameter it exposes attenuate everything routed to it.
/// <code>{ "type": "AudioMixerGroup", "mixer": "audio/mixer", "parent": "audio/mixer/Master", "exposedVolume": "VolumeMusic" }</code>
/// </summary>
public sealed class AudioMixerGroup : Asset
{
    /// <summary>The mixer whose parameters this group reads.</summary>
    public AudioMixer? mixer;

    /// <summary>The group this one feeds; null for the master group.</summary>
    public AudioMixerGroup? parent;

    /// <summary>The group's own volume in decibels.</summary>
    public float volume;

    /// <summary>The name of the mixer parameter that adds its decibels to this group's volume; empty for none.</summary>
    public string exposedVolume = string.Empty;

    private AudioMixerParameter? _exposed;
    private bool _resolved;

    /// <summary>The group's name: the last part of its content path.</summary>
    public string Name => string.IsNullOrEmpty(AssetPath) ? "group" : AssetPath[(AssetPath.LastIndexOf('/') + 1)..];

    /// <summary>The gain of this group and all its parents, from 0 (silent) to 1 or more.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            var depth = 0;
            for (var g = this; g != null && depth < 16; g = g.parent, depth++)
            {
                gain *= AudioMixer.DecibelsToGain(g.volume + g.ExposedDecibels());
            }

            return gain;
        }
    }

    private float ExposedDecibels()
    {
        if (!_resolved)
        {
            _resolved = true;
            _exposed = string.IsNullOrEmpty(exposedVolume) ? null : mixer?.Find(exposedVolume);
        }

        return _exposed?.value ?? 0f;
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        if (!string.IsNullOrEmpty(exposedVolume) && mixer?.Find(exposedVolume) == null)
        {
            errors.Add($"{this}: its mixer has no parameter '{exposedVolume}'");
        }

        for (var g = parent; g != null; g = g.parent)
        {
            if (g == this)
            {
                errors.Add($"{this}: its parents lead back to itself");
                break;
            }
        }
    }
}
