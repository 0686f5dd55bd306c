/*
 * Checks how sound recipes become clips, from note names and timing to the loudness of the game's
 * own content. A recipe goes as JSON through SoundRecipeImporter.Parse and then
 * SoundSynthesizer.Render, both of which add problems to a list of errors instead of throwing. The
 * tests then look at the samples: peaks in a stretch of time, the step across a loop's seam,
 * loudness, or power between harmonics. Some write small recipes inline, where the right answer
 * can be worked out by hand; others read the content folder, so a change to a .sound file there
 * can fail them.
 */
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Tests.Audio;

public class SynthesizerTests
{
    private static readonly string[] GameClips =
    [
        "gameMusic", "winMusic", "noteBlock", "menuMusic", "setPrank", "fearScream", "nono", "evilLaugh",
        "hit", "clockAlarm", "fanfare", "increaseDigital", "click1", "click2", "upgrade",
    ];

    /// <summary>
    /// These are checked for an exact loop length. The list is wider than Music below, as setPrank
    /// loops but is measured as an effect.
    /// </summary>
    private static readonly string[] Loops = ["gameMusic", "winMusic", "menuMusic", "setPrank"];

    /// <summary>
    /// A4 is 440 Hz and a semitone is a factor of 2^(1/12), so C4, nine semitones lower, is 261.626
    /// Hz. In C-1 the minus belongs to the octave: five octaves below C4 is 261.626 / 32 = 8.176
    /// Hz. A bare number is taken as hertz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Gb3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    [InlineData("C-1", 8.176f)]
    [InlineData("220", 220f)]
    public void Pitches_AreNoteNamesOrHertz(string text, float hz)
    {
        Assert.True(SoundSynthesizer.TryFrequency(text, out var f));
        Assert.Equal(hz, f, 2);
    }

    /// <summary>
    /// The cases are a letter that names no note, a note without its octave, no text, and a
    /// negative frequency.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    [InlineData("-5")]
    public void OtherText_IsNotAPitch(string text) => Assert.False(SoundSynthesizer.TryFrequency(text, out _));

    [Fact]
    public void ALoop_IsExactlyItsBeatsLong_AndItsRingOutContinuesAtItsStart()
    {
        var recipe = Recipe("""
            { "tempo": 120, "beats": 2, "loop": true, "voices": [
              { "wave": "Sine", "notes": "r:1.5 A4:0.5", "envelope": [0.001, 0.01, 1, 0.2] } ] }
            """);
        var errors = new List<string>();
        var clip = SoundSynthesizer.Render("loop", recipe, errors);
        Assert.Empty(errors);
        // Two beats at 120 a minute last 1 s, which is 44100 frames; the release must not lengthen
        // the clip.
        Assert.Equal(44100, clip.Frames);

        // The note ends with the loop; its 0.2 s release sounds over the first 0.2 s of the clip.
        Assert.True(Peak(clip, 0.0f, 0.15f) > 0.1f);
        // The wrapped release is over at 0.2 s and the note starts after 1.5 beats, at 0.75 s, so
        // this stretch has to be silent.
        Assert.True(Peak(clip, 0.3f, 0.7f) < 1e-4f);
        // Across the seam the wave moves no more than between any two neighbouring samples inside the clip.
        var s = clip.ToFloats();
        var steepest = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        }

        var jump = MathF.Abs(s[0] - s[^1]);
        // The note sounds on both sides of the seam, so a release restarted out of phase would
        // show as a jump. The extra 1 % is for rounding.
        Assert.True(jump <= steepest * 1.01f, $"seam jump {jump}, steepest step {steepest}");
    }

    [Fact]
    public void MistakesInARecipe_AreReportedWithWhereTheyAre()
    {
        var errors = new List<string>();
        // The loop is 2 beats long. Voice 1 holds 3 beats and so runs past it, while voices 0 and
        // 2 have a bad pitch and a bad length. All three are reported in one go, so an error in
        // one voice does not stop the others from being checked.
        SoundSynthesizer.Render("bad", Recipe("""
            { "beats": 2, "loop": true, "voices": [
              { "notes": "C4:1 H4:1" },
              { "notes": "C4:1 D4:1 E4:1" },
              { "notes": "C4:zero" } ] }
            """), errors);
        Assert.Contains(errors, e => e.Contains("voice 0") && e.Contains("'H4'"));
        Assert.Contains(errors, e => e.Contains("voice 1") && e.Contains("past the loop"));
        Assert.Contains(errors, e => e.Contains("voice 2") && e.Contains("C4:zero"));

        errors.Clear();
        // A misspelt field makes Parse return null, whereas a bad note is found only by Render.
        Assert.Null(SoundRecipeImporter.Parse("""{ "tempo": 100, "vioces": [] }""", errors));
        Assert.Contains(errors, e => e.Contains("vioces"));
    }

    [Fact]
    public void TheSameRecipe_AlwaysGivesTheSameSamples()
    {
        // Noise is where two renderings could differ, so it is used both as a wave and mixed into
        // a saw. The clips have different names, which shows that the name does not influence the
        // sound.
        const string Json = """{ "voices": [ { "wave": "Noise", "notes": "x:0.25" }, { "wave": "Saw", "notes": "C3:0.25", "noise": 0.3 } ] }""";
        var a = SoundSynthesizer.Render("a", Recipe(Json), new List<string>());
        var b = SoundSynthesizer.Render("b", Recipe(Json), new List<string>());
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        // The recipe sets no level, yet the highest peak comes out at 0.8.
        Assert.Equal(0.8f, Peak(a, 0f, a.Length), 3);
    }

    [Fact]
    public void EveryClipTheGameNames_LoadsFromContent_AndSounds()
    {
        var root = ContentRoot();
        // Registered before the first Load, because the content database needs the importer to
        // turn a .sound file into an AudioClip.
        SoundRecipeImporter.Register();
        var content = new ContentDatabase(root);
        foreach (var name in GameClips)
        {
            var clip = content.Load<AudioClip>($"audio/{name}.sound");
            Assert.Equal(name, clip.Name);
            Assert.True(Peak(clip, 0f, clip.Length) > 0.5f, name);
            Assert.True(clip.Length is > 0.02f and <= SoundRecipeLimits.MaxClipSeconds, $"{name}: {clip.Length} s");
        }

        foreach (var name in Loops)
        {
            var recipe = SoundRecipeImporter.Parse(File.ReadAllText(Path.Combine(root, "audio", name + ".sound")), new List<string>())!;
            var clip = content.Load<AudioClip>($"audio/{name}.sound");
            Assert.True(recipe.loop, name);
            // Works the length out again from the recipe, beats · 60 / tempo seconds. A loop that
            // is off by even a frame would drift from its beat.
            Assert.Equal((int)MathF.Round(recipe.beats * 60f / recipe.tempo * clip.SampleRate), clip.Frames);
        }

        var mixer = content.Load<AudioMixer>("audio/mixer");
        Assert.True(mixer.GetFloat("VolumeMusic", out _) && mixer.GetFloat("VolumeSounds", out _));
        var music = content.Load<AudioMixerGroup>("audio/mixer/Music");
        // The group and the mixer have to be the same objects however they are loaded; otherwise
        // SetFloat on the mixer would not reach the group that a source plays through.
        Assert.Same(mixer, music.mixer);
        Assert.Same(content.Load<AudioMixerGroup>("audio/mixer/Master"), music.parent);
        mixer.SetFloat("VolumeMusic", -80f);
        Assert.Equal(0f, music.Gain);
        mixer.SetFloat("VolumeMusic", 0f);
        Assert.Equal(1f, content.Load<AudioMixerGroup>("audio/mixer/Sounds").Gain);
    }

    [Theory]
    [InlineData("""{ "beats": 100000, "voices": [ { "notes": "C4" } ] }""", "\"beats\"")]
    [InlineData("""{ "beats": 2000, "voices": [ { "notes": "C4" } ] }""", "\"beats\"")]
    [InlineData("""{ "tempo": 1e-30, "voices": [ { "notes": "C4" } ] }""", "\"tempo\"")]
    [InlineData("""{ "voices": [ { "notes": "C4:1e9" } ] }""", "\"voices[0]\"")]
    [InlineData("""{ "voices": [ { "notes": "C4", "repeat": 2000000000 } ] }""", "\"voices[0].repeat\"")]
    [InlineData("""{ "voices": [ { "notes": "C4" }, { "notes": "C4", "start": 1e30 } ] }""", "\"voices[1].start\"")]
    [InlineData("""{ "voices": [ { "notes": "C4", "envelope": [0.01, 0.1, 1, 1e9] } ] }""", "\"voices[0].envelope[3]\"")]
    [InlineData("""{ "voices": [ { "notes": "C4:200" } ] }""", "\"voices[0]\"")]
    [InlineData("""{ "voices": null }""", "\"voices\"")]
    [InlineData("""{ "voices": [ null ] }""", "\"voices[0]\"")]
    [InlineData("""{ "voices": [ { "notes": null } ] }""", "\"voices[0].notes\"")]
    [InlineData("""{ "echo": null, "voices": [] }""", "\"echo\"")]
    [InlineData("""{ "voices": [ { "notes": "C4", "envelope": null } ] }""", "\"voices[0].envelope\"")]
    [InlineData("""{ "voices": [ { "notes": "C4", "formants": [ null ] } ] }""", "\"voices[0].formants[0]\"")]
    [InlineData("""{ "patterns": null, "voices": [ { "notes": "C4" } ] }""", "\"patterns\"")]
    [InlineData("""{ "patterns": { "a": null }, "voices": [ { "notes": "C4" } ] }""", "\"patterns.a\"")]
    [InlineData("""{ "voices": [ { "notes": "C4 @chorus" } ] }""", "\"voices[0].notes\" '@chorus'")]
    [InlineData("""{ "patterns": { "a": "C4 @b", "b": "@a" }, "voices": [ { "notes": "@a" } ] }""", "\"voices[0].notes\" '@")]
    [InlineData("""{ "patterns": { "a": "C4:0.01 C4:0.01 C4:0.01 C4:0.01", "b": "@a*1000" }, "voices": [ { "notes": "@b*1000" } ] }""", "\"voices[0].notes\" plays more than")]
    [InlineData("""{ "patterns": { "a": "", "b": "@a*1000 @a*1000" }, "voices": [ { "notes": "@b*1000" } ] }""", "\"voices[0].notes\" plays more than")]
    [InlineData("""{ "patterns": { "a": "C4" }, "voices": [ { "notes": "@a*0" } ] }""", "\"voices[0].notes\" '@a*0'")]
    public void A_recipe_too_long_to_render_or_with_a_null_is_an_error_naming_its_field_and_renders_nothing_big(string json, string field)
    {
        var errors = new List<string>();
        var recipe = SoundRecipeImporter.Parse(json, errors);
        // These mistakes do not stop Parse. The errors start with "huge", the name given to
        // Render, so that is where they are found.
        Assert.NotNull(recipe);

        var clip = SoundSynthesizer.Render("huge", recipe!, errors);

        Assert.Contains(errors, e => e.StartsWith("huge: " + field, StringComparison.Ordinal) || e.StartsWith("huge: " + field[..field.IndexOf(' ')], StringComparison.Ordinal) && e.Contains(field[(field.IndexOf(' ') + 1)..], StringComparison.Ordinal));
        // Reporting is not enough: the clip that comes back must also be within the limit, so that
        // a bad recipe cannot use up memory.
        Assert.True(clip.Frames <= SoundRecipeLimits.MaxClipSeconds * clip.SampleRate, $"{clip.Frames} frames");
    }

    [Fact]
    public void NamedPatterns_PlayAsIfTheirNotesWereWrittenOut()
    {
        var arranged = SoundSynthesizer.Render("a", Recipe("""
            { "tempo": 120, "beats": 12, "loop": true, "echo": [0.5, 0.3, 0.2],
              "patterns": { "riff": "C4:0.5 E4:0.5 | G4:1", "turn": "@riff A4:1", "ending": "F4+A4:2" },
              "voices": [ { "wave": "Square", "pan": 0.3, "notes": "@riff*2 | @turn @ending" },
                          { "wave": "Noise", "notes": "x:0.5 r:0.5", "repeat": 12 } ] }
            """), new List<string>());
        var written = SoundSynthesizer.Render("w", Recipe("""
            { "tempo": 120, "beats": 12, "loop": true, "echo": [0.5, 0.3, 0.2],
              "voices": [ { "wave": "Square", "pan": 0.3, "notes": "C4:0.5 E4:0.5 G4:1 C4:0.5 E4:0.5 G4:1 C4:0.5 E4:0.5 G4:1 A4:1 F4+A4:2" },
                          { "wave": "Noise", "notes": "x:0.5 r:0.5", "repeat": 12 } ] }
            """), new List<string>());

        // 12 beats at 120 a minute are 6 s.
        Assert.Equal(6f * 44100, arranged.Frames);
        Assert.True(arranged.Samples.SequenceEqual(written.Samples));
    }

    [Fact]
    public void ARecipeJustInsideTheBounds_StillRendersInFull()
    {
        var errors = new List<string>();
        // At tempo 60 a beat is one second, so the note takes 59 s and its release another 0.5 s.
        // This guards against limits so strict that they refuse a long but valid recipe.
        var clip = SoundSynthesizer.Render("long", Recipe("""{ "tempo": 60, "voices": [ { "notes": "C4:59", "envelope": [0.01, 0.1, 1, 0.5] } ] }"""), errors);

        Assert.Empty(errors);
        Assert.True(clip.Length > 59f, $"{clip.Length} s");
    }

    /// <summary>The game's music; every other recipe of the content is a sound effect.</summary>
    private static readonly string[] Music = ["menuMusic", "gameMusic", "winMusic"];

    /// <summary>
    /// Gives one case for each .sound file found, so a new recipe is measured without being listed
    /// here. The ordinal sort keeps the order the same on each machine.
    /// </summary>
    public static TheoryData<string> ContentRecipes() => new(Directory.GetFiles(Path.Combine(ContentRoot(), "audio"), "*.sound").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);

    [Theory]
    [MemberData(nameof(ContentRecipes))]
    public void EveryClip_IsAsLoudAsTheOthersOfItsKind(string name)
    {
        var clip = SoundSynthesizer.Render(name, Recipe(File.ReadAllText(Path.Combine(ContentRoot(), "audio", name + ".sound"))), new List<string>());
        var loudness = SoundAnalysis.Loudness(clip);

        // Music plays under everything else (and the game turns it down further); effects stand out of it.
        var (low, high) = Music.Contains(name) ? (-20f, -17f) : (-17f, -13f);
        Assert.True(loudness >= low && loudness <= high, $"{name}: {loudness:0.0} dB, not within {low} to {high} dB");
    }

    [Theory]
    [InlineData("menuMusic")]
    [InlineData("gameMusic")]
    [InlineData("winMusic")]
    public void TheMusic_LastsAtLeast45Seconds_AndLoopsWithoutAClick(string name)
    {
        var clip = SoundSynthesizer.Render(name, Recipe(File.ReadAllText(Path.Combine(ContentRoot(), "audio", name + ".sound"))), new List<string>());
        Assert.True(clip.Length >= 45f, $"{name}: {clip.Length:0.0} s");

        // From the last sample back to the first, every channel moves no more than it does between
        // neighbouring samples in all but the steepest hundredth of the clip.
        var s = clip.ToFloats();
        var c = clip.Channels;
        for (var channel = 0; channel < c; channel++)
        {
            var steps = new List<float>();
            // Channels are interleaved, so a step compares samples c apart; direct neighbours in
            // the array would be left against right.
            for (var i = channel + c; i < s.Length; i += c)
            {
                steps.Add(MathF.Abs(s[i] - s[i - c]));
            }

            steps.Sort();
            // The bound is the step at 99 % of the sorted list and not the largest one, because a
            // few sharp attacks in the music would otherwise excuse an audible click at the seam.
            var ordinary = steps[(int)(steps.Count * 0.99)];
            var seam = MathF.Abs(s[channel] - s[s.Length - c + channel]);
            Assert.True(seam <= ordinary, $"{name} channel {channel}: {seam} across the seam, {ordinary} at most in 99 % of steps");
        }
    }

    /// <summary>
    /// The mean power of a sine is amplitude² / 2: 10 · log10(0.5) is -3.01 dB, and half the
    /// amplitude takes off another 6.02 dB.
    /// </summary>
    [Theory]
    [InlineData(1f, -3.01f)]
    [InlineData(0.5f, -9.03f)]
    public void Loudness_OfASteadySine_IsItsPower(float amplitude, float decibels)
    {
        var sine = Enumerable.Range(0, 44100).Select(i => amplitude * 0.99997f * MathF.Sin(2f * MathF.PI * 1000f * i / 44100f)).ToArray();
        var withSilence = new float[88200];
        // Half a second of silence on each side of a second of sound. Averaged over all of it the
        // power would be halved and the result 3 dB too low.
        sine.CopyTo(withSilence, 22050);

        Assert.Equal(decibels, SoundAnalysis.Loudness(new AudioClip("sine", sine, 44100, 1)), 1);
        // Silence around the sounding part does not count.
        Assert.Equal(decibels, SoundAnalysis.Loudness(new AudioClip("gap", withSilence, 44100, 1)), 1);
    }

    /// <summary>
    /// At 2093 Hz ten harmonics fit below half the rate, 22050 Hz. The eleventh, 23023 Hz, would
    /// mirror to 44100 - 23023 = 21077 Hz, which lies 147 Hz above the tenth and so counts as power
    /// between harmonics.
    /// </summary>
    [Theory]
    [InlineData("Saw", 2093f)]
    [InlineData("Square", 2093f)]
    [InlineData("Saw", 1318.5f)]
    [InlineData("Square", 1318.5f)]
    public void AHighSawOrSquare_HoldsOnlyItsHarmonics_NoneMirroredBetweenThem(string wave, float hz)
    {
        // With $$ only doubled braces insert a value, so the single braces of the JSON can stand
        // as they are.
        var clip = SoundSynthesizer.Render("high", Recipe($$"""
            { "tempo": 60, "voices": [ { "wave": "{{wave}}", "notes": "{{hz}}:1", "envelope": [0.001, 0.001, 1, 0.001] } ] }
            """), new List<string>());
        // Starts 8192 samples in, past the attack, and ends well before the 1 s note does, so only
        // the steady tone is measured.
        var between = BetweenHarmonics(clip.ToFloats().AsSpan(8192, 16384), hz, clip.SampleRate);

        Assert.True(between < -60.0, $"{wave} at {hz} Hz: {between:0.0} dB between its harmonics");
    }

    /// <summary>
    /// The counterpart of the test above: it shows that BetweenHarmonics does pick up mirrored
    /// partials, without which a low reading there would prove nothing.
    /// </summary>
    [Fact]
    public void TheMeasureBetweenHarmonics_FindsTheMirroredPartialsOfANaiveSaw()
    {
        // A saw made sample by sample from its phase, with no care for what lies above half the rate.
        const float Hz = 2093f;
        var naive = new float[16384];
        for (var i = 0; i < naive.Length; i++)
        {
            naive[i] = (2f * ((i * Hz / 44100f) % 1f)) - 1f;
        }

        Assert.True(BetweenHarmonics(naive, Hz, 44100) > -40.0);
    }

    /// <summary>The power away from every harmonic of <paramref name="hz"/> against the power at them, in dB.</summary>
    private static double BetweenHarmonics(ReadOnlySpan<float> samples, float hz, int rate)
    {
        var power = SoundAnalysis.PowerSpectrum(samples);
        var binHz = (double)rate / samples.Length;
        double at = 0, away = 0;
        // Leaves out the lowest four bins, where a constant offset of the samples would show.
        for (var k = 4; k < power.Length; k++)
        {
            var f = k * binHz;
            // The distance to the nearest multiple of hz, counted in bins. For 16384 samples at
            // 44100 a bin is 2.7 Hz wide, so the six bins allowed on either side cover some 16 Hz,
            // room for a harmonic that spreads over neighbouring bins.
            var offHarmonic = Math.Abs(f - (Math.Round(f / hz) * hz)) / binHz;
            if (offHarmonic <= 6)
            {
                at += power[k];
            }
            else
            {
                away += power[k];
            }
        }

        // A ratio of powers takes a factor of 10, not 20: -60 dB means a millionth of the power
        // lies between the harmonics.
        return 10 * Math.Log10(away / at);
    }

    private static string ContentRoot() => ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");

    /// <summary>
    /// Fails the test at once if the JSON itself is not accepted. Mistakes in the notes pass
    /// through here, since Render is what reports them.
    /// </summary>
    private static SoundRecipe Recipe(string json)
    {
        var errors = new List<string>();
        var recipe = SoundRecipeImporter.Parse(json, errors);
        Assert.Empty(errors);
        return recipe!;
    }

    private static float Peak(AudioClip clip, float from, float to)
    {
        var peak = 0f;
        var s = clip.ToFloats();
        // Times are in seconds and are cut down to whole frames before being multiplied by the
        // channel count, so the scan starts on a frame's first channel and covers all channels. An
        // end beyond the clip is cut to its length, and an empty stretch gives 0.
        for (var i = (int)(from * clip.SampleRate) * clip.Channels; i < Math.Min(s.Length, (int)(to * clip.SampleRate) * clip.Channels); i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }

        return peak;
    }
}
