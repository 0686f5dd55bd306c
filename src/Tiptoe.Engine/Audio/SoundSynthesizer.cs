using System.Buffers;
using System.Globalization;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Audio;

/// <summary>Renders a <see cref="SoundRecipe"/> into an <see cref="AudioClip"/>; done once per clip at load, so clarity beats speed here.</summary>
public static class SoundSynthesizer
{
    /// <summary>Changes whenever the same recipe would sound different, so clips cached by an earlier build are made anew.</summary>
    public const int Version = 3;

    /// <summary>The longest ring-out kept past a sound's notes (releases and echoes).</summary>
    private const float MaxTailSeconds = 4f;

    /// <summary>Samples between fresh pitches of a bending note (a power of two).</summary>
    private const int BendStep = 4;

    /// <summary>Frames rendered at a time.</summary>
    private const int BlockFrames = 8192;

    /// <summary>Synthesises <paramref name="recipe"/>; problems (bad notes, bad values) go to <paramref name="errors"/> and the rest still renders.</summary>
    public static AudioClip Render(string name, SoundRecipe recipe, IList<string> errors)
    {
        var plan = Plan(name, recipe, errors);
        return new AudioClip(name, Fill(plan), plan.Rate, plan.Channels);
    }

    /// <summary>
    /// A clip of <paramref name="recipe"/> whose length is known at once and whose samples are made on a
    /// worker thread; its problems are found before this returns.
    /// </summary>
    /// <remarks><paramref name="whenMade"/> is called on the worker with the clip and its samples before the clip is ready.</remarks>
    public static AudioClip RenderLater(string name, SoundRecipe recipe, IList<string> errors, Action<AudioClip, short[]>? whenMade = null)
    {
        var plan = Plan(name, recipe, errors);
        AudioClip? clip = null;
        var samples = new Task<short[]>(() =>
        {
            var made = Fill(plan);
            whenMade?.Invoke(clip!, made);
            return made;
        });
        clip = new AudioClip(name, plan.Frames, plan.Rate, plan.Channels, samples);
        samples.Start(TaskScheduler.Default);
        return clip;
    }

    /// <summary>What rendering needs, read from the recipe: the notes of each voice, the lengths and the echo.</summary>
    private static SoundPlan Plan(string name, SoundRecipe recipe, IList<string> errors)
    {
        var rate = recipe.sampleRate is >= 8000 and <= 96000 ? recipe.sampleRate : SoundMixer.DefaultSampleRate;
        if (!SoundRecipeLimits.Check(name, recipe, errors))
        {
            // Rendering it could take more memory than there is; a moment of silence stands in.
            return new SoundPlan(recipe, rate, [], 1, 1, false, default);
        }

        var beat = 60f / recipe.tempo;
        var parsed = new List<(SoundVoice Voice, List<Note> Notes, float End)>();
        for (var i = 0; i < recipe.voices.Count; i++)
        {
            var v = recipe.voices[i];
            var notes = ParseNotes(v, recipe.patterns, beat, $"{name}: voice {i}", errors);
            var release = v.envelope.Length >= 4 ? Math.Max(0f, v.envelope[3]) : 0f;
            var end = notes.Count == 0 ? 0f : notes[^1].Start + notes[^1].Duration;
            parsed.Add((v, notes, end + release));
        }

        var length = recipe.beats > 0f ? recipe.beats * beat : parsed.Select(p => p.End).DefaultIfEmpty(0f).Max();
        if (recipe.loop && recipe.beats <= 0f)
        {
            errors.Add($"{name}: a loop needs its length in beats");
        }

        for (var i = 0; recipe.loop && i < parsed.Count; i++)
        {
            var notes = parsed[i].Notes;
            var noteEnd = notes.Count == 0 ? 0f : notes[^1].Start + notes[^1].Duration;
            if (noteEnd > length + 1e-3f)
            {
                errors.Add($"{name}: voice {i} plays {noteEnd / beat:0.###} beats, past the loop's {recipe.beats:0.###}");
            }
        }

        var echo = recipe.echo.Length >= 3 && recipe.echo[0] > 0f ? (Delay: recipe.echo[0] * beat, Feedback: Math.Clamp(recipe.echo[1], 0f, 0.95f), Wet: recipe.echo[2]) : (Delay: 0f, Feedback: 0f, Wet: 0f);
        var tail = parsed.Select(p => p.End - length).DefaultIfEmpty(0f).Max();
        if (echo.Delay > 0f)
        {
            tail = MathF.Max(tail, 0f) + (echo.Delay * 6f);
        }

        tail = Math.Clamp(tail, 0f, MaxTailSeconds);
        var frames = Math.Max(1, (int)MathF.Round(length * rate));
        var total = frames + (int)(tail * rate);
        var stereo = recipe.voices.Any(v => v.pan != 0f);
        return new SoundPlan(recipe, rate, parsed, frames, total, stereo, echo);
    }

    /// <summary>
    /// Renders the plan in two passes over short blocks: the first finds the loudest sample, the second
    /// writes 16-bit samples scaled to the recipe's peak. Only blocks, the notes sounding and the
    /// remembered notes are held meanwhile, never the whole clip as floats; and a note played again
    /// (same pitches, same length) is added from what was rendered the first time.
    /// </summary>
    private static short[] Fill(SoundPlan plan)
    {
        var (recipe, rate, parsed, frames, total, stereo, echo) = plan;
        if (parsed.Count == 0 && total == 1)
        {
            return new short[1];
        }

        var channels = stereo ? 2 : 1;
        var outFrames = recipe.loop ? frames : total;
        var memory = parsed.Select(_ => new NoteMemory()).ToArray();
        var peak = Pass(plan, memory, null, 0f);
        var scale = peak > 1e-6f ? Math.Clamp(recipe.peak, 0f, 1f) / peak : 0f;
        var samples = new short[outFrames * channels];
        Pass(plan, memory, samples, scale);
        if (!recipe.loop)
        {
            FadeEdges(samples, channels, rate);
        }

        return samples;
    }

    /// <summary>
    /// One pass over the whole sound: the voices' notes, filters, pan and volume, the echo, a loop's
    /// ring-out laid over its start. Answers the loudest sample; writes scaled samples when given an output.
    /// </summary>
    private static float Pass(SoundPlan plan, NoteMemory[] memory, short[]? output, float scale)
    {
        var (recipe, rate, parsed, frames, total, stereo, echo) = plan;
        var channels = stereo ? 2 : 1;

        // A loop's first frames wait, unscaled, for the ring-out that is laid over them at the end.
        var headFrames = recipe.loop ? Math.Min(frames, total - frames) : 0;
        var head = new float[headFrames * channels];
        var voices = new VoiceState[parsed.Count];
        for (var i = 0; i < voices.Length; i++)
        {
            voices[i] = new VoiceState(parsed[i].Voice, parsed[i].Notes, rate, new RandomSource((recipe.seed * 7919) + i), memory[i]);
        }

        var echoLeft = echo.Delay > 0f ? new EchoLine((int)(echo.Delay * rate), echo.Feedback, echo.Wet) : null;
        var echoRight = echo.Delay > 0f && stereo ? new EchoLine((int)(echo.Delay * rate * 1.03f), echo.Feedback, echo.Wet) : null;
        var left = new float[BlockFrames];
        var right = new float[BlockFrames];
        var block = new float[BlockFrames];
        var peak = 0f;
        for (var at = 0; at < total; at += BlockFrames)
        {
            var n = Math.Min(BlockFrames, total - at);
            Array.Clear(left, 0, n);
            Array.Clear(right, 0, n);

            // One voice after another: the clips themselves are made side by side, which keeps every core busy.
            foreach (var voice in voices)
            {
                voice.Render(at, n, block);
                for (var i = 0; i < n; i++)
                {
                    left[i] += block[i] * voice.LeftGain;
                }

                for (var i = 0; stereo && i < n; i++)
                {
                    right[i] += block[i] * voice.RightGain;
                }
            }

            echoLeft?.Process(left, n);
            echoRight?.Process(right, n);
            for (var i = 0; i < n; i++)
            {
                var frame = at + i;
                var l = left[i];
                var r = stereo ? right[i] : l;
                if (frame < headFrames)
                {
                    head[frame * channels] = l;
                    if (stereo)
                    {
                        head[(frame * 2) + 1] = r;
                    }
                }
                else if (frame < frames || !recipe.loop)
                {
                    peak = MathF.Max(peak, MathF.Max(MathF.Abs(l), MathF.Abs(r)));
                    if (output != null)
                    {
                        output[frame * channels] = AudioClip.ToPcm(l * scale);
                        if (stereo)
                        {
                            output[(frame * 2) + 1] = AudioClip.ToPcm(r * scale);
                        }
                    }
                }
                else
                {
                    var into = frame % frames;
                    head[into * channels] += l;
                    if (stereo)
                    {
                        head[(into * 2) + 1] += r;
                    }
                }
            }
        }

        for (var i = 0; i < head.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(head[i]));
            if (output != null)
            {
                output[i] = AudioClip.ToPcm(head[i] * scale);
            }
        }

        foreach (var voice in voices)
        {
            voice.Finish();
        }

        return peak;
    }

    private sealed record SoundPlan(SoundRecipe Recipe, int Rate, List<(SoundVoice Voice, List<Note> Notes, float End)> Parsed, int LoopFrames, int Total, bool Stereo, (float Delay, float Feedback, float Wet) Echo)
    {
        public int Channels => Stereo ? 2 : 1;

        /// <summary>Frames of the finished clip: a loop is folded to its length, anything else keeps its tail.</summary>
        public int Frames => Recipe.loop ? LoopFrames : Total;
    }

    private readonly record struct Note(float Start, float Duration, float[] Frequencies, bool Noise);

    /// <summary>Reads a voice's notes into start times and lengths in seconds.</summary>
    private static List<Note> ParseNotes(SoundVoice voice, IReadOnlyDictionary<string, string> patterns, float beat, string owner, IList<string> errors)
    {
        var list = new List<Note>();
        var tokens = new List<string>();
        if (!SoundNotes.TryExpand(voice.notes, patterns, SoundRecipeLimits.MaxNotes, tokens, out var why))
        {
            errors.Add($"{owner}: {why}");
            return list;
        }

        var time = voice.start * beat;
        for (var r = 0; r < Math.Max(1, voice.repeat); r++)
        {
            foreach (var token in tokens)
            {
                var colon = token.IndexOf(':');
                var pitch = colon < 0 ? token : token[..colon];
                var beats = 1f;
                if (colon >= 0 && (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0f))
                {
                    errors.Add($"{owner}: '{token}' has no length in beats after ':'");
                    return list;
                }

                var duration = beats * beat;
                if (pitch is "r" or "-")
                {
                    time += duration;
                    continue;
                }

                if (pitch == "x")
                {
                    list.Add(new Note(time, duration, [0f], true));
                    time += duration;
                    continue;
                }

                var parts = pitch.Split('+');
                var freqs = new float[parts.Length];
                for (var i = 0; i < parts.Length; i++)
                {
                    if (!TryFrequency(parts[i], out freqs[i]))
                    {
                        errors.Add($"{owner}: '{parts[i]}' is not a pitch (write C4, F#3, Bb2, 440, x or r)");
                        return list;
                    }

                    freqs[i] *= MathF.Pow(2f, voice.transpose / 12f);
                }

                list.Add(new Note(time, duration, freqs, voice.wave == Waveform.Noise));
                time += duration;
            }
        }

        return list;
    }

    /// <summary>A note name (A4 = 440 Hz, sharps with #, flats with b) or a number of Hz.</summary>
    public static bool TryFrequency(string text, out float hz)
    {
        hz = 0f;
        if (text.Length == 0)
        {
            return false;
        }

        if (char.IsDigit(text[0]))
        {
            return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out hz) && hz > 0f;
        }

        var semis = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semis < 0)
        {
            return false;
        }

        var i = 1;
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semis += text[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            return false;
        }

        var midi = ((octave + 1) * 12) + semis;
        hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }

    /// <summary>Renders one note (every pitch of its chord) into the first <paramref name="count"/> samples of <paramref name="buffer"/>, which start at the note's start.</summary>
    private static void RenderNote(SoundVoice v, Note note, float voiceEnd, int rate, RandomSource random, float[] buffer, int count)
    {
        var (attack, decay, sustain, release) = Envelope(v.envelope);
        var held = note.Duration * Math.Clamp(v.gate, 0.01f, 1f);
        var levelAtRelease = Level(held, attack, decay, sustain);
        var chord = 1f / MathF.Sqrt(note.Frequencies.Length);
        var detune = MathF.Pow(2f, v.detune / 1200f);
        var duty = Math.Clamp(v.duty, 0.01f, 0.99f);
        var bends = v.slide != 0f || v.sweep != 0f || (v.vibratoDepth != 0f && v.vibratoRate != 0f);

        // The table is chosen for the highest pitch the note reaches, so no bend carries a harmonic past the limit.
        var highestBend = MathF.Max(0f, v.slide) + MathF.Max(0f, v.sweep) + MathF.Abs(v.vibratoDepth);
        foreach (var f0 in note.Frequencies)
        {
            var top = f0 * MathF.Max(1f, detune) * MathF.Pow(2f, highestBend / 12f);
            var table = v.wave == Waveform.Triangle ? BandLimitedTables.Triangle(top, rate) : BandLimitedTables.Saw(top, rate);
            double phase = 0;
            double phase2 = 0.25;
            var dt = f0 / rate;
            for (var i = 0; i < count; i++)
            {
                var t = (float)i / rate;
                var level = t < held ? Level(t, attack, decay, sustain) : levelAtRelease * (1f - ((t - held) / release));
                if (v.tremoloDepth > 0f)
                {
                    level *= 1f - (v.tremoloDepth * (0.5f + (0.5f * MathF.Sin(2f * MathF.PI * v.tremoloRate * t))));
                }

                float s;
                if (note.Noise)
                {
                    s = (random.Value() * 2f) - 1f;
                }
                else
                {
                    // A bend moves slowly against the sample rate: its pitch is worked out afresh every few samples.
                    if (bends && (i & (BendStep - 1)) == 0)
                    {
                        var bend = (v.slide * Math.Min(1f, t / note.Duration))
                            + (v.sweep * ((note.Start + t) / voiceEnd))
                            + (v.vibratoDepth * MathF.Sin(2f * MathF.PI * v.vibratoRate * t));
                        dt = f0 * MathF.Pow(2f, bend / 12f) / rate;
                    }

                    s = Oscillate(v.wave, phase, duty, table);
                    phase = Wrap(phase + dt);
                    if (v.detune != 0f)
                    {
                        s = 0.5f * (s + Oscillate(v.wave, phase2, duty, table));
                        phase2 = Wrap(phase2 + (dt * detune));
                    }

                    if (v.noise > 0f)
                    {
                        s = (s * (1f - v.noise)) + (((random.Value() * 2f) - 1f) * v.noise);
                    }
                }

                buffer[i] += s * level * chord;
            }
        }
    }

    /// <summary>A phase back into [0, 1) after one step (steps stay below one cycle for any audible pitch).</summary>
    private static double Wrap(double phase) => phase >= 1.0 ? phase - Math.Floor(phase) : phase;

    private static float Level(float t, float attack, float decay, float sustain)
    {
        if (t < attack)
        {
            return t / attack;
        }

        return t < attack + decay ? 1f - ((1f - sustain) * ((t - attack) / decay)) : sustain;
    }

    /// <summary>One sample of the oscillator at <paramref name="phase"/>; saws, squares and triangles come from band-limited tables.</summary>
    private static float Oscillate(Waveform wave, double phase, float duty, float[] table)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * (float)phase);
            case Waveform.Triangle:
            case Waveform.Saw:
                return BandLimitedTables.Read(table, phase);
            case Waveform.Square:
                // A pulse high for the duty's part of the cycle is a saw less the same saw shifted by the duty.
                var shifted = phase - duty;
                return BandLimitedTables.Read(table, shifted < 0 ? shifted + 1.0 : shifted) - BandLimitedTables.Read(table, phase) + ((2f * duty) - 1f);
            default:
                return 0f;
        }
    }

    /// <summary>A few milliseconds of fade at both ends of a one-shot sound, so it never starts or stops with a click.</summary>
    private static void FadeEdges(short[] samples, int channels, int rate)
    {
        var frames = samples.Length / channels;
        var n = Math.Min(frames / 2, rate / 500);
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] = (short)MathF.Round(samples[(i * channels) + c] * g);
                samples[((frames - 1 - i) * channels) + c] = (short)MathF.Round(samples[((frames - 1 - i) * channels) + c] * g);
            }
        }
    }

    /// <summary>A note sounding now: where it starts in the sound, its samples and how many of them are its own.</summary>
    private readonly record struct Sounding(int Start, float[] Samples, int Length, bool Pooled)
    {
        /// <summary>How many samples a note of <paramref name="voice"/> sounds for: its held part and release, or only its attack and decay when it decays to silence before its release.</summary>
        public static int FramesOf(SoundVoice voice, Note note, int rate)
        {
            var env = voice.envelope;
            var (attack, decay, sustain, release) = Envelope(env);
            var held = note.Duration * Math.Clamp(voice.gate, 0.01f, 1f);
            var seconds = sustain <= 0f ? Math.Min(held + release, attack + decay) : held + release;
            return (int)(seconds * rate);
        }
    }

    /// <summary>A voice's attack, decay, sustain and release, with the defaults for what its envelope leaves out.</summary>
    private static (float Attack, float Decay, float Sustain, float Release) Envelope(float[] env) => (
        env.Length > 0 ? Math.Max(0.0005f, env[0]) : 0.005f,
        env.Length > 1 ? Math.Max(0.0005f, env[1]) : 0.1f,
        env.Length > 2 ? Math.Clamp(env[2], 0f, 1f) : 1f,
        env.Length > 3 ? Math.Max(0.002f, env[3]) : 0.05f);

    /// <summary>
    /// The notes of a voice rendered once and kept for both passes, up to a budget: a piece built of
    /// repeated patterns plays mostly notes it has played before.
    /// </summary>
    private sealed class NoteMemory
    {
        /// <summary>Samples kept at most per voice (half a megabyte).</summary>
        private const long Budget = 1 << 17;

        private readonly Dictionary<string, float[]> _notes = new(StringComparer.Ordinal);
        private long _kept;

        public bool TryGet(string note, out float[] samples) => _notes.TryGetValue(note, out samples!);

        public bool HasRoom(int samples) => _kept + samples <= Budget;

        public void Keep(string note, float[] samples)
        {
            _kept += samples.Length;
            _notes[note] = samples;
        }
    }

    /// <summary>A voice during a pass: its notes in order, those sounding, its filters and its place in the mix.</summary>
    private sealed class VoiceState
    {
        private readonly SoundVoice _voice;
        private readonly List<Note> _notes;
        private readonly int _rate;
        private readonly RandomSource _random;
        private readonly NoteMemory _memory;
        private readonly float _voiceEnd;
        private readonly bool _remembers;
        private readonly List<Sounding> _sounding = new();
        private readonly Biquad[] _formants;
        private readonly float[] _formantGains;
        private Biquad _lowPass;
        private Biquad _highPass;
        private int _next;

        public VoiceState(SoundVoice voice, List<Note> notes, int rate, RandomSource random, NoteMemory memory)
        {
            _voice = voice;
            _notes = notes;
            _rate = rate;
            _random = random;
            _memory = memory;
            _voiceEnd = notes.Count == 0 ? 1f : notes[^1].Start + notes[^1].Duration;

            // Noise and a sweep over the whole voice make every note different.
            _remembers = voice.noise <= 0f && voice.sweep == 0f;
            _formants = new Biquad[voice.formants.Length];
            _formantGains = new float[voice.formants.Length];
            for (var i = 0; i < _formants.Length; i++)
            {
                var f = voice.formants[i];
                _formants[i] = Biquad.BandPass(f.Length > 0 ? f[0] : 800f, f.Length > 1 ? f[1] : 100f, rate);
                _formantGains[i] = f.Length > 2 ? f[2] : 1f;
            }

            _lowPass = voice.lowpass > 0f ? Biquad.LowPass(voice.lowpass, 0.707f, rate) : default;
            _highPass = voice.highpass > 0f ? Biquad.HighPass(voice.highpass, 0.707f, rate) : default;
            var pan = Math.Clamp(voice.pan, -1f, 1f);
            LeftGain = Math.Min(1f, 1f - pan) * voice.volume;
            RightGain = Math.Min(1f, 1f + pan) * voice.volume;
        }

        public float LeftGain { get; }

        public float RightGain { get; }

        /// <summary>Puts the voice's <paramref name="count"/> frames from <paramref name="at"/>, filtered, into <paramref name="block"/>.</summary>
        public void Render(int at, int count, float[] block)
        {
            Array.Clear(block, 0, count);
            var end = at + count;
            while (_next < _notes.Count && (int)(_notes[_next].Start * _rate) < end)
            {
                _sounding.Add(Sound(_notes[_next++]));
            }

            for (var s = _sounding.Count - 1; s >= 0; s--)
            {
                var note = _sounding[s];
                var from = Math.Max(at, note.Start);
                var to = Math.Min(end, note.Start + note.Length);
                for (var f = from; f < to; f++)
                {
                    block[f - at] += note.Samples[f - note.Start];
                }

                if (note.Start + note.Length <= end)
                {
                    Release(note);
                    _sounding.RemoveAt(s);
                }
            }

            Filter(block, count);
        }

        /// <summary>Gives back the buffers of notes still sounding at the end.</summary>
        public void Finish()
        {
            foreach (var note in _sounding)
            {
                Release(note);
            }

            _sounding.Clear();
        }

        private static void Release(Sounding note)
        {
            if (note.Pooled)
            {
                ArrayPool<float>.Shared.Return(note.Samples);
            }
        }

        private Sounding Sound(Note note)
        {
            var start = (int)(note.Start * _rate);
            var count = Sounding.FramesOf(_voice, note, _rate);
            var key = _remembers && !note.Noise ? Key(note) : null;
            if (key != null && _memory.TryGet(key, out var known))
            {
                return new Sounding(start, known, count, false);
            }

            if (key != null && _memory.HasRoom(count))
            {
                var made = new float[count];
                RenderNote(_voice, note, _voiceEnd, _rate, _random, made, count);
                _memory.Keep(key, made);
                return new Sounding(start, made, count, false);
            }

            var samples = ArrayPool<float>.Shared.Rent(Math.Max(1, count));
            Array.Clear(samples, 0, count);
            RenderNote(_voice, note, _voiceEnd, _rate, _random, samples, count);
            return new Sounding(start, samples, count, true);
        }

        /// <summary>What makes a note of this voice sound as it does: its length and pitches.</summary>
        private static string Key(Note note)
        {
            var key = new System.Text.StringBuilder();
            key.Append(note.Duration.ToString("R", CultureInfo.InvariantCulture));
            foreach (var f in note.Frequencies)
            {
                key.Append(' ').Append(f.ToString("R", CultureInfo.InvariantCulture));
            }

            return key.ToString();
        }

        private void Filter(float[] block, int count)
        {
            if (_formants.Length > 0)
            {
                for (var n = 0; n < count; n++)
                {
                    var x = block[n];
                    var y = 0f;
                    for (var i = 0; i < _formants.Length; i++)
                    {
                        y += _formants[i].Process(x) * _formantGains[i];
                    }

                    block[n] = y;
                }
            }

            if (_voice.lowpass > 0f)
            {
                for (var n = 0; n < count; n++)
                {
                    block[n] = _lowPass.Process(block[n]);
                }
            }

            if (_voice.highpass > 0f)
            {
                for (var n = 0; n < count; n++)
                {
                    block[n] = _highPass.Process(block[n]);
                }
            }
        }
    }

    /// <summary>A feedback echo carried from block to block: each sample hears the dry sound and the echo one delay ago.</summary>
    private sealed class EchoLine(int delay, float feedback, float wet)
    {
        private readonly float[] _dry = new float[Math.Max(1, delay)];
        private readonly float[] _echo = new float[Math.Max(1, delay)];
        private int _at;

        public void Process(float[] block, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var e = _dry[_at] + (feedback * _echo[_at]);
                _dry[_at] = block[i];
                _echo[_at] = e;
                block[i] += wet * e;
                _at = _at + 1 == _dry.Length ? 0 : _at + 1;
            }
        }
    }
}
