using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;

/// <summary>
/// Which sounds get a caption and which phrase each shows (content/assets/audio/captions.json). Only
/// sounds that tell the player something are listed: voices, the pranks' noises, doors, the alarm, the
/// fanfare; clicks of the screens and the music are not.
/// </summary>
public class CaptionSet : Asset
{
    public List<SoundCaption> captions = new();

    private readonly Dictionary<AudioClip, string> _phrases = new(ReferenceEqualityComparer.Instance);

    /// <summary>The phrase of <paramref name="clip"/>, or null when it has no caption.</summary>
    public string? PhraseOf(AudioClip clip)
    {
        if (_phrases.Count != captions.Count)
        {
            Index();
        }

        return _phrases.TryGetValue(clip, out var phrase) ? phrase : null;
    }

    protected override void OnLoaded(IList<string> errors)
    {
        for (var i = 0; i < captions.Count; i++)
        {
            var c = captions[i];
            if (c.clip == null || string.IsNullOrEmpty(c.phrase))
            {
                errors.Add($"caption {i} needs a clip and a phrase");
            }
        }

        Index();
        if (_phrases.Count != captions.Count)
        {
            errors.Add("a clip is captioned twice");
        }
    }

    private void Index()
    {
        _phrases.Clear();
        foreach (var c in captions)
        {
            if (c.clip != null && !string.IsNullOrEmpty(c.phrase))
            {
                _phrases.TryAdd(c.clip, c.phrase);
            }
        }
    }
}
