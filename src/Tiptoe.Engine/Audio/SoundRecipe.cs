namespace Tiptoe.Engine.Audio;

/// <summary>
/// A short description of a sound from which a clip is synthesised once at load: a tempo, voices of
/// notes, an echo. A file content/audio/NAME.sound holds one as JSON:
/// <code>
/// { "tempo": 100, "beats": 16, "loop": true, "echo": [0.75, 0.3, 0.25],
///   "voices": [ { "wave": "Triangle", "notes": "C3:2 A2:2 F2:2 G2:2", "repeat": 2, "volume": 0.6 } ] }
/// </code>
/// Longer pieces name their phrases once in <see cref="patterns"/> and arrange them in each voice's
/// notes: <c>"patterns": { "a": "C4:1 E4:1", "b": "G4:2" }</c> with <c>"notes": "@a*2 @b @a"</c>.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>Beats per minute; note lengths are in beats.</summary>
    public float tempo = 120f;

    /// <summary>Length in beats; 0 for the end of the longest voice (and its release).</summary>
    public float beats;

    /// <summary>
    /// Whether the clip is a loop: it is exactly <see cref="beats"/> long and what rings on past its end
    /// (releases, echoes) is laid over its beginning, so it repeats without a seam.
    /// </summary>
    public bool loop;

    /// <summary>The loudest sample of the finished clip (the clip is scaled to it), 0 to 1.</summary>
    public float peak = 0.8f;

    public int sampleRate = SoundMixer.DefaultSampleRate;

    /// <summary>Seed of the noise, so the same recipe always gives the same clip.</summary>
    public int seed = 1;

    /// <summary>Echo: delay in beats, feedback (0 to 1) and wet level (0 to 1); empty for none.</summary>
    public float[] echo = Array.Empty<float>();

    /// <summary>Named phrases of notes that a voice's notes play with "@name" (or "@name*3" for three in a row).</summary>
    public Dictionary<string, string> patterns = new(StringComparer.Ordinal);

    public List<SoundVoice> voices = new();
}
