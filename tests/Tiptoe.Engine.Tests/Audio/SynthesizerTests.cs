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

    private static readonly string[] Loops = ["gameMusic", "winMusic", "menuMusic", "setPrank"];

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
        Assert.Equal(44100, clip.Frames);

        // The note ends with the loop; its 0.2 s release sounds over the first 0.2 s of the clip.
        Assert.True(Peak(clip, 0.0f, 0.15f) > 0.1f);
        Assert.True(Peak(clip, 0.3f, 0.7f) < 1e-4f);
        // Across the seam the wave moves no more than between any two neighbouring samples inside the clip.
        var s = clip.Samples;
        var steepest = 0f;
        for (var i = 1; i < s.Length; i++)
        {
            steepest = MathF.Max(steepest, MathF.Abs(s[i] - s[i - 1]));
        }

        var jump = MathF.Abs(s[0] - s[^1]);
        Assert.True(jump <= steepest * 1.01f, $"seam jump {jump}, steepest step {steepest}");
    }

    [Fact]
    public void MistakesInARecipe_AreReportedWithWhereTheyAre()
    {
        var errors = new List<string>();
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
        Assert.Null(SoundRecipeImporter.Parse("""{ "tempo": 100, "vioces": [] }""", errors));
        Assert.Contains(errors, e => e.Contains("vioces"));
    }

    [Fact]
    public void TheSameRecipe_AlwaysGivesTheSameSamples()
    {
        const string Json = """{ "voices": [ { "wave": "Noise", "notes": "x:0.25" }, { "wave": "Saw", "notes": "C3:0.25", "noise": 0.3 } ] }""";
        var a = SoundSynthesizer.Render("a", Recipe(Json), new List<string>());
        var b = SoundSynthesizer.Render("b", Recipe(Json), new List<string>());
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.Equal(0.8f, Peak(a, 0f, a.Length), 3);
    }

    [Fact]
    public void EveryClipTheGameNames_LoadsFromContent_AndSounds()
    {
        var root = ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        SoundRecipeImporter.Register();
        var content = new ContentDatabase(root);
        foreach (var name in GameClips)
        {
            var clip = content.Load<AudioClip>($"audio/{name}.sound");
            Assert.Equal(name, clip.Name);
            Assert.True(Peak(clip, 0f, clip.Length) > 0.5f, name);
            Assert.True(clip.Length is > 0.02f and < 30f, $"{name}: {clip.Length} s");
        }

        foreach (var name in Loops)
        {
            var recipe = SoundRecipeImporter.Parse(File.ReadAllText(Path.Combine(root, "audio", name + ".sound")), new List<string>())!;
            var clip = content.Load<AudioClip>($"audio/{name}.sound");
            Assert.True(recipe.loop, name);
            Assert.Equal((int)MathF.Round(recipe.beats * 60f / recipe.tempo * clip.SampleRate), clip.Frames);
        }

        var mixer = content.Load<AudioMixer>("audio/mixer");
        Assert.True(mixer.GetFloat("VolumeMusic", out _) && mixer.GetFloat("VolumeSounds", out _));
        var music = content.Load<AudioMixerGroup>("audio/mixer/Music");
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
    public void A_recipe_too_long_to_render_or_with_a_null_is_an_error_naming_its_field_and_renders_nothing_big(string json, string field)
    {
        var errors = new List<string>();
        var recipe = SoundRecipeImporter.Parse(json, errors);
        Assert.NotNull(recipe);

        var clip = SoundSynthesizer.Render("huge", recipe!, errors);

        Assert.Contains(errors, e => e.StartsWith("huge: " + field, StringComparison.Ordinal));
        Assert.True(clip.Frames <= SoundRecipeLimits.MaxClipSeconds * clip.SampleRate, $"{clip.Frames} frames");
    }

    [Fact]
    public void ARecipeJustInsideTheBounds_StillRendersInFull()
    {
        var errors = new List<string>();
        var clip = SoundSynthesizer.Render("long", Recipe("""{ "tempo": 60, "voices": [ { "notes": "C4:59", "envelope": [0.01, 0.1, 1, 0.5] } ] }"""), errors);

        Assert.Empty(errors);
        Assert.True(clip.Length > 59f, $"{clip.Length} s");
    }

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
        var s = clip.Samples;
        for (var i = (int)(from * clip.SampleRate) * clip.Channels; i < Math.Min(s.Length, (int)(to * clip.SampleRate) * clip.Channels); i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }

        return peak;
    }
}
