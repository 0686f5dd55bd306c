using System.Globalization;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Audio;

/// <summary>Renders a <see cref="SoundRecipe"/> into an <see cref="AudioClip"/>; done once per clip at load, so clarity beats speed here.</summary>
public static class SoundSynthesizer
{
    /// <summary>Changes whenever the same recipe would sound different, so clips cached by an earlier build are made anew.</summary>
    public const int Version = 1;

    /// <summary>The longest ring-out kept past a sound's notes (releases and echoes).</summary>
    private const float MaxTailSeconds = 4f;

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
    public static AudioClip RenderLater(string name, SoundRecipe recipe, IList<string> errors, Action<AudioClip, float[]>? whenMade = null)
    {
        var plan = Plan(name, recipe, errors);
        AudioClip? clip = null;
        var samples = new Task<float[]>(() =>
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
            var notes = ParseNotes(v, beat, $"{name}: voice {i}", errors);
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

    private static float[] Fill(SoundPlan plan)
    {
        var (recipe, rate, parsed, frames, total, stereo, echo) = plan;
        if (parsed.Count == 0 && total == 1)
        {
            return new float[1];
        }

        var left = new float[total];
        var right = stereo ? new float[total] : left;
        // Voices are rendered side by side (each with its own noise seed, so the result does not
        // depend on the order they finish in) and mixed in their written order.
        var rendered = new float[parsed.Count][];
        Parallel.For(0, parsed.Count, i =>
        {
            var (voice, notes, _) = parsed[i];
            var buffer = new float[total];
            var random = new RandomSource((recipe.seed * 7919) + i);
            var voiceEnd = notes.Count == 0 ? 1f : notes[^1].Start + notes[^1].Duration;
            foreach (var note in notes)
            {
                RenderNote(voice, note, voiceEnd, rate, random, buffer);
            }

            Filter(voice, rate, buffer);
            rendered[i] = buffer;
        });

        for (var v = 0; v < parsed.Count; v++)
        {
            var voice = parsed[v].Voice;
            var buffer = rendered[v];
            var pan = Math.Clamp(voice.pan, -1f, 1f);
            var gl = Math.Min(1f, 1f - pan) * voice.volume;
            var gr = Math.Min(1f, 1f + pan) * voice.volume;
            for (var i = 0; i < total; i++)
            {
                left[i] += buffer[i] * gl;
                if (stereo)
                {
                    right[i] += buffer[i] * gr;
                }
            }
        }

        if (echo.Delay > 0f)
        {
            Echo(left, (int)(echo.Delay * rate), echo.Feedback, echo.Wet);
            if (stereo)
            {
                Echo(right, (int)(echo.Delay * rate * 1.03f), echo.Feedback, echo.Wet);
            }
        }

        if (recipe.loop)
        {
            Fold(left, frames);
            if (stereo)
            {
                Fold(right, frames);
            }
        }
        else
        {
            frames = total;
        }

        var peak = 0f;
        for (var i = 0; i < frames; i++)
        {
            peak = MathF.Max(peak, MathF.Max(MathF.Abs(left[i]), MathF.Abs(right[i])));
        }

        var scale = peak > 1e-6f ? Math.Clamp(recipe.peak, 0f, 1f) / peak : 0f;
        var channels = stereo ? 2 : 1;
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            samples[i * channels] = left[i] * scale;
            if (stereo)
            {
                samples[(i * 2) + 1] = right[i] * scale;
            }
        }

        if (!recipe.loop)
        {
            FadeEdges(samples, channels, rate);
        }

        return samples;
    }

    private sealed record SoundPlan(SoundRecipe Recipe, int Rate, List<(SoundVoice Voice, List<Note> Notes, float End)> Parsed, int LoopFrames, int Total, bool Stereo, (float Delay, float Feedback, float Wet) Echo)
    {
        public int Channels => Stereo ? 2 : 1;

        /// <summary>Frames of the finished clip: a loop is folded to its length, anything else keeps its tail.</summary>
        public int Frames => Recipe.loop ? LoopFrames : Total;
    }

    private readonly record struct Note(float Start, float Duration, float[] Frequencies, bool Noise);

    /// <summary>Reads a voice's notes into start times and lengths in seconds.</summary>
    private static List<Note> ParseNotes(SoundVoice voice, float beat, string owner, IList<string> errors)
    {
        var list = new List<Note>();
        var tokens = voice.notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|").ToArray();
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

    private static void RenderNote(SoundVoice v, Note note, float voiceEnd, int rate, RandomSource random, float[] buffer)
    {
        var env = v.envelope;
        var attack = env.Length > 0 ? Math.Max(0.0005f, env[0]) : 0.005f;
        var decay = env.Length > 1 ? Math.Max(0.0005f, env[1]) : 0.1f;
        var sustain = env.Length > 2 ? Math.Clamp(env[2], 0f, 1f) : 1f;
        var release = env.Length > 3 ? Math.Max(0.002f, env[3]) : 0.05f;
        var held = note.Duration * Math.Clamp(v.gate, 0.01f, 1f);
        var levelAtRelease = Level(held, attack, decay, sustain);
        var start = (int)(note.Start * rate);
        var count = (int)((held + release) * rate);
        var chord = 1f / MathF.Sqrt(note.Frequencies.Length);
        var detune = MathF.Pow(2f, v.detune / 1200f);
        var duty = Math.Clamp(v.duty, 0.01f, 0.99f);
        var bends = v.slide != 0f || v.sweep != 0f || (v.vibratoDepth != 0f && v.vibratoRate != 0f);
        foreach (var f0 in note.Frequencies)
        {
            double phase = 0;
            double phase2 = 0.25;
            for (var i = 0; i < count && start + i < buffer.Length; i++)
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
                    var f = f0;
                    if (bends)
                    {
                        var bend = (v.slide * Math.Min(1f, t / note.Duration))
                            + (v.sweep * ((note.Start + t) / voiceEnd))
                            + (v.vibratoDepth * MathF.Sin(2f * MathF.PI * v.vibratoRate * t));
                        f *= MathF.Pow(2f, bend / 12f);
                    }

                    var dt = f / rate;
                    s = Oscillate(v.wave, phase, dt, duty);
                    phase = Wrap(phase + dt);
                    if (v.detune != 0f)
                    {
                        s = 0.5f * (s + Oscillate(v.wave, phase2, dt * detune, duty));
                        phase2 = Wrap(phase2 + (dt * detune));
                    }

                    if (v.noise > 0f)
                    {
                        s = (s * (1f - v.noise)) + (((random.Value() * 2f) - 1f) * v.noise);
                    }
                }

                buffer[start + i] += s * level * chord;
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

    private static float Oscillate(Waveform wave, double phase, double dt, float duty)
    {
        var p = (float)phase;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return p < 0.5f ? (4f * p) - 1f : 3f - (4f * p);
            case Waveform.Square:
                var sq = p < duty ? 1f : -1f;
                sq += Blep(phase, dt);
                sq -= Blep((phase + 1.0 - duty) % 1.0, dt);
                return sq;
            case Waveform.Saw:
                return (2f * p) - 1f - Blep(phase, dt);
            default:
                return 0f;
        }
    }

    /// <summary>Smooths the jump of a square or saw wave across one sample (a band-limited step), so high notes do not alias harshly.</summary>
    private static float Blep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0f;
        }

        if (t < dt)
        {
            t /= dt;
            return (float)(t + t - (t * t) - 1.0);
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (float)((t * t) + t + t + 1.0);
        }

        return 0f;
    }

    private static void Filter(SoundVoice v, int rate, float[] buffer)
    {
        if (v.formants.Length > 0)
        {
            var bank = new Biquad[v.formants.Length];
            var gains = new float[v.formants.Length];
            for (var i = 0; i < bank.Length; i++)
            {
                var f = v.formants[i];
                bank[i] = Biquad.BandPass(f.Length > 0 ? f[0] : 800f, f.Length > 1 ? f[1] : 100f, rate);
                gains[i] = f.Length > 2 ? f[2] : 1f;
            }

            for (var n = 0; n < buffer.Length; n++)
            {
                var x = buffer[n];
                var y = 0f;
                for (var i = 0; i < bank.Length; i++)
                {
                    y += bank[i].Process(x) * gains[i];
                }

                buffer[n] = y;
            }
        }

        if (v.lowpass > 0f)
        {
            var lp = Biquad.LowPass(v.lowpass, 0.707f, rate);
            for (var n = 0; n < buffer.Length; n++)
            {
                buffer[n] = lp.Process(buffer[n]);
            }
        }

        if (v.highpass > 0f)
        {
            var hp = Biquad.HighPass(v.highpass, 0.707f, rate);
            for (var n = 0; n < buffer.Length; n++)
            {
                buffer[n] = hp.Process(buffer[n]);
            }
        }
    }

    private static void Echo(float[] x, int delay, float feedback, float wet)
    {
        if (delay <= 0 || delay >= x.Length)
        {
            return;
        }

        var e = new float[x.Length];
        for (var i = delay; i < x.Length; i++)
        {
            e[i] = x[i - delay] + (feedback * e[i - delay]);
        }

        for (var i = 0; i < x.Length; i++)
        {
            x[i] += wet * e[i];
        }
    }

    /// <summary>Lays everything past <paramref name="frames"/> back over the start, so a loop's ring-out continues into its next pass.</summary>
    private static void Fold(float[] x, int frames)
    {
        for (var i = frames; i < x.Length; i++)
        {
            x[i % frames] += x[i];
        }
    }

    /// <summary>A few milliseconds of fade at both ends of a one-shot sound, so it never starts or stops with a click.</summary>
    private static void FadeEdges(float[] samples, int channels, int rate)
    {
        var frames = samples.Length / channels;
        var n = Math.Min(frames / 2, rate / 500);
        for (var i = 0; i < n; i++)
        {
            var g = (float)i / n;
            for (var c = 0; c < channels; c++)
            {
                samples[(i * channels) + c] *= g;
                samples[((frames - 1 - i) * channels) + c] *= g;
            }
        }
    }
}
