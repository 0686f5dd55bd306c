namespace Tiptoe.Engine.Audio;

/// <summary>
/// One line of a sound recipe: an oscillator playing a string of notes with an envelope, filters and
/// a place in the stereo field.
/// </summary>
/// <remarks>
/// Notes are written "PITCH:BEATS" separated by spaces: <c>"C4:1 E4:0.5 G4:0.5 r:1 C4+E4+G4:2"</c>.
/// A pitch is a letter, an optional # or b and an octave (A4 = 440 Hz), a frequency in Hz
/// ("220"), "x" for an unpitched hit or "r" for a rest; "+" joins pitches into a chord. Without
/// ":BEATS" a note lasts one beat. "|" may mark bars and is ignored.
/// </remarks>
public sealed class SoundVoice
{
    public Waveform wave = Waveform.Sine;

    /// <summary>Width of the high part of a square wave, 0 to 1.</summary>
    public float duty = 0.5f;

    /// <summary>Gain of the voice in the mix.</summary>
    public float volume = 0.5f;

    /// <summary>−1 (left) to 1 (right).</summary>
    public float pan;

    /// <summary>Attack seconds, decay seconds, sustain level (0 to 1), release seconds.</summary>
    public float[] envelope = [0.005f, 0.1f, 0.7f, 0.08f];

    public string notes = string.Empty;

    /// <summary>How many times the notes are played in a row.</summary>
    public int repeat = 1;

    /// <summary>Beats from the start of the sound before the first note.</summary>
    public float start;

    /// <summary>Semitones added to every pitch (12 is an octave).</summary>
    public float transpose;

    /// <summary>Semitones each note glides by over its length (negative falls).</summary>
    public float slide;

    /// <summary>Semitones the whole voice glides by from its first note to the end of its last.</summary>
    public float sweep;

    /// <summary>Vibrato: cycles per second and depth in semitones.</summary>
    public float vibratoRate;

    public float vibratoDepth;

    /// <summary>Tremolo: cycles per second and depth (0 to 1).</summary>
    public float tremoloRate;

    public float tremoloDepth;

    /// <summary>Part of each note's length held before the release (1 legato, 0.5 short).</summary>
    public float gate = 1f;

    /// <summary>Cents of a second, detuned oscillator mixed in for a fuller sound; 0 for none.</summary>
    public float detune;

    /// <summary>Amount of noise mixed into a pitched tone (breath, rasp), 0 to 1.</summary>
    public float noise;

    /// <summary>Cut-off frequencies in Hz of a low-pass and a high-pass filter; 0 leaves them off.</summary>
    public float lowpass;

    public float highpass;

    /// <summary>Resonances of a voice, each [frequency Hz, bandwidth Hz, gain], summed in place of the raw tone (vowels).</summary>
    public float[][] formants = Array.Empty<float[]>();
}
