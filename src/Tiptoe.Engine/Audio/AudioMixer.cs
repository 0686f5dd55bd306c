using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// A mixer: its groups (separate <see cref="AudioMixerGroup"/> assets that name it) route sources to
/// the output, and its exposed parameters set group volumes in decibels by name.
/// <code>{ "type": "AudioMixer", "parameters": [ { "name": "VolumeMusic", "value": 0 } ] }</code>
/// </summary>
public sealed class AudioMixer : Asset
{
    /// <summary>Decibels at or below which a group is silent.</summary>
    public const float SilenceDecibels = -80f;

    public List<AudioMixerParameter> parameters = new();

    // What the game set by name (the player's mutes and volumes) outlives an edit of the mixer's file.
    [RuntimeState]
    private readonly Dictionary<string, float> _setByGame = new(StringComparer.Ordinal);

    /// <summary>Sets the exposed parameter <paramref name="name"/> to <paramref name="decibels"/>; false (and nothing changes) when there is none.</summary>
    public bool SetFloat(string name, float decibels)
    {
        var p = Find(name);
        if (p == null)
        {
            return false;
        }

        p.value = decibels;
        _setByGame[name] = decibels;
        return true;
    }

    /// <summary>The value of the exposed parameter <paramref name="name"/>.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        var p = Find(name);
        decibels = p?.value ?? 0f;
        return p != null;
    }

    /// <summary>A gain factor from decibels: 1 at 0 dB, 0 at −80 dB or below.</summary>
    public static float DecibelsToGain(float decibels) =>
        decibels <= SilenceDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    internal AudioMixerParameter? Find(string name)
    {
        foreach (var p in parameters)
        {
            if (p.name == name)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>The values the game set come back over the file's, on the parameters the file still has.</summary>
    protected internal override void OnReloaded()
    {
        foreach (var (name, decibels) in _setByGame)
        {
            if (Find(name) is { } p)
            {
                p.value = decibels;
            }
        }
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        for (var i = 0; i < parameters.Count; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (parameters[i].name == parameters[j].name)
                {
                    errors.Add($"{this}: the parameter '{parameters[i].name}' is listed twice");
                }
            }
        }
    }
}
