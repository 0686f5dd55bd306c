namespace Tiptoe.Engine.Audio;

/// <summary>
/// The bounds a recipe must keep before it is rendered: every number finite and in a sane range, no
/// null where a list, an object or a text is expected, and a clip no longer than <see cref="MaxClipSeconds"/>.
/// </summary>
/// <remarks>
/// A recipe is rendered whole into memory at load, so a length of a few thousand beats or a tempo near
/// zero would take gigabytes; it is refused here, by the loader and by --validate alike, with the field
/// that is wrong.
/// </remarks>
public static class SoundRecipeLimits
{
    /// <summary>The longest clip a recipe may render, in seconds (its ring-out included).</summary>
    public const float MaxClipSeconds = 60f;

    /// <summary>The least and greatest tempo, in beats per minute.</summary>
    public const float MinTempo = 1f;

    /// <inheritdoc cref="MinTempo"/>
    public const float MaxTempo = 2000f;

    /// <summary>The most voices, repeats of a voice's notes, notes of a voice and formants of a voice.</summary>
    public const int MaxVoices = 64;

    /// <inheritdoc cref="MaxVoices"/>
    public const int MaxRepeat = 1000;

    /// <inheritdoc cref="MaxVoices"/>
    public const int MaxNotes = 20000;

    /// <inheritdoc cref="MaxVoices"/>
    public const int MaxFormants = 16;

    /// <summary>The most named patterns of a recipe.</summary>
    public const int MaxPatterns = 256;

    /// <summary>The largest magnitude of any other number of a recipe (seconds, hertz, semitones, levels).</summary>
    public const float MaxMagnitude = 100000f;

    /// <summary>Adds an error naming the field for every bound <paramref name="recipe"/> breaks; true when it keeps them all.</summary>
    public static bool Check(string name, SoundRecipe recipe, IList<string> errors)
    {
        var before = errors.Count;
        if (!float.IsFinite(recipe.tempo) || recipe.tempo < MinTempo || recipe.tempo > MaxTempo)
        {
            errors.Add($"{name}: \"tempo\" is {recipe.tempo}; it must be {MinTempo} to {MaxTempo} beats a minute");
        }

        Number(name, "beats", recipe.beats, errors);
        Number(name, "peak", recipe.peak, errors);
        Numbers(name, "echo", recipe.echo, "write [] for no echo", errors);

        if (recipe.patterns == null)
        {
            errors.Add($"{name}: \"patterns\" is null; write {{}} for none");
        }
        else
        {
            if (recipe.patterns.Count > MaxPatterns)
            {
                errors.Add($"{name}: \"patterns\" has {recipe.patterns.Count} patterns, more than {MaxPatterns}");
            }

            foreach (var (key, value) in recipe.patterns)
            {
                if (value == null)
                {
                    errors.Add($"{name}: \"patterns.{key}\" is null; write the notes as text");
                }
            }
        }

        if (recipe.voices == null)
        {
            errors.Add($"{name}: \"voices\" is null; write a list of voices");
            return false;
        }

        if (recipe.voices.Count > MaxVoices)
        {
            errors.Add($"{name}: \"voices\" has {recipe.voices.Count} voices, more than {MaxVoices}");
        }

        for (var i = 0; i < recipe.voices.Count; i++)
        {
            Voice(name, $"voices[{i}]", recipe.voices[i], errors);
        }

        if (errors.Count == before)
        {
            Length(name, recipe, errors);
        }

        return errors.Count == before;
    }

    private static void Voice(string name, string field, SoundVoice? v, IList<string> errors)
    {
        if (v == null)
        {
            errors.Add($"{name}: \"{field}\" is null; a voice is an object");
            return;
        }

        if (v.notes == null)
        {
            errors.Add($"{name}: \"{field}.notes\" is null; write the notes as text");
        }

        if (v.repeat > MaxRepeat)
        {
            errors.Add($"{name}: \"{field}.repeat\" is {v.repeat}, more than {MaxRepeat}");
        }

        foreach (var (f, value) in new[]
                 {
                     ("duty", v.duty), ("volume", v.volume), ("pan", v.pan), ("start", v.start), ("transpose", v.transpose),
                     ("slide", v.slide), ("sweep", v.sweep), ("vibratoRate", v.vibratoRate), ("vibratoDepth", v.vibratoDepth),
                     ("tremoloRate", v.tremoloRate), ("tremoloDepth", v.tremoloDepth), ("gate", v.gate), ("detune", v.detune),
                     ("noise", v.noise), ("lowpass", v.lowpass), ("highpass", v.highpass),
                 })
        {
            Number(name, $"{field}.{f}", value, errors);
        }

        Numbers(name, $"{field}.envelope", v.envelope, "write [attack, decay, sustain, release]", errors);

        if (v.formants == null)
        {
            errors.Add($"{name}: \"{field}.formants\" is null; write [] for none");
            return;
        }

        if (v.formants.Length > MaxFormants)
        {
            errors.Add($"{name}: \"{field}.formants\" has {v.formants.Length}, more than {MaxFormants}");
        }

        for (var i = 0; i < v.formants.Length; i++)
        {
            Numbers(name, $"{field}.formants[{i}]", v.formants[i], "a formant is [frequency, bandwidth, gain]", errors);
        }
    }

    /// <summary>The clip's length from the beats or the voices' notes, without rendering anything.</summary>
    private static void Length(string name, SoundRecipe recipe, IList<string> errors)
    {
        var beat = 60.0 / recipe.tempo;
        for (var i = 0; i < recipe.voices.Count; i++)
        {
            var v = recipe.voices[i];
            var tokens = new List<string>();
            if (!SoundNotes.TryExpand(v.notes, recipe.patterns, MaxNotes, tokens, out var why))
            {
                errors.Add($"{name}: \"voices[{i}].notes\" {why}");
                continue;
            }

            if ((long)tokens.Count * Math.Max(1, v.repeat) > MaxNotes)
            {
                errors.Add($"{name}: \"voices[{i}].notes\" plays {(long)tokens.Count * Math.Max(1, v.repeat)} notes with its repeats, more than {MaxNotes}");
                continue;
            }

            var beats = 0.0;
            foreach (var token in tokens)
            {
                var colon = token.IndexOf(':');
                if (colon >= 0 && float.TryParse(token[(colon + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var b))
                {
                    beats += float.IsFinite(b) ? b : double.PositiveInfinity;
                }
                else
                {
                    beats += 1;
                }
            }

            var release = v.envelope.Length >= 4 ? Math.Max(0f, v.envelope[3]) : 0f;
            var seconds = ((v.start + (beats * Math.Max(1, v.repeat))) * beat) + release;
            if (!(seconds <= MaxClipSeconds))
            {
                errors.Add($"{name}: \"voices[{i}]\" plays for {seconds:g3} s, longer than a clip may be ({MaxClipSeconds} s)");
            }
        }

        if (!(recipe.beats * beat <= MaxClipSeconds))
        {
            errors.Add($"{name}: \"beats\" {recipe.beats} at tempo {recipe.tempo} lasts {recipe.beats * beat:g3} s, longer than a clip may be ({MaxClipSeconds} s)");
        }
    }

    private static void Numbers(string name, string field, float[]? values, string nullHint, IList<string> errors)
    {
        if (values == null)
        {
            errors.Add($"{name}: \"{field}\" is null; {nullHint}");
            return;
        }

        for (var i = 0; i < values.Length; i++)
        {
            Number(name, $"{field}[{i}]", values[i], errors);
        }
    }

    private static void Number(string name, string field, float value, IList<string> errors)
    {
        if (!float.IsFinite(value) || Math.Abs(value) > MaxMagnitude)
        {
            errors.Add($"{name}: \"{field}\" is {value}; numbers of a recipe are finite and at most {MaxMagnitude} in size");
        }
    }
}
