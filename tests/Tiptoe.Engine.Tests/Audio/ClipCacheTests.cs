/*
 * Checks that a synthesized clip is written to a cache folder, read back at the next launch, and
 * made again when its recipe changes or its file is damaged. A launch is played out by
 * SoundClipCache.Reset followed by Load, which starts the cache on a folder and imports the one
 * recipe file. The cache is static, so each test resets it before and after and works in a
 * temporary folder of its own.
 */
using Tiptoe.Engine.Audio;

namespace Tiptoe.Engine.Tests.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private const string Recipe = """{ "tempo": 120, "voices": [ { "wave": "Sine", "notes": "A4:0.5" } ] }""";

    /// <summary>
    /// The Guid gives each test instance its own folder, so cache files left by one test cannot
    /// satisfy another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tiptoe-clips-" + Guid.NewGuid().ToString("N"));

    public ClipCacheTests()
    {
        SoundClipCache.Reset();
        Directory.CreateDirectory(Path.Combine(_folder, "content", "audio"));
    }

    private string Cache => Path.Combine(_folder, "clips");

    private string RecipeFile => Path.Combine(_folder, "content", "audio", "beep.sound");

    public void Dispose()
    {
        // The static cache lets go of this folder before it is deleted, so the next test does not
        // begin with a path that is gone.
        SoundClipCache.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Passed on to SoundClipCache.SamplesLater by Load. xUnit makes a new instance for each case,
    /// so it is false unless the test sets it.
    /// </summary>
    private bool _samplesLater;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondLaunch_ReadsTheClipFromTheCache_AndAnEditedRecipeIsMadeAnew(bool samplesLater)
    {
        _samplesLater = samplesLater;
        File.WriteAllText(RecipeFile, Recipe);
        var made = Load(Cache, out _);
        // Single also proves that the launch wrote exactly one file for the one recipe.
        var cached = Assert.Single(Directory.GetFiles(Cache));

        // What the next launch reads is the file's, not a new synthesis: mark the file's samples.
        OverwriteSamples(cached, 0.25f);
        SoundClipCache.Reset();
        var read = Load(Cache, out _);
        Assert.Equal(made.Frames, read.Frames);
        // Exact equality holds because 0.25 survives the trip through 16-bit samples without
        // rounding.
        Assert.All(read.ToFloats(), s => Assert.Equal(0.25f, s));

        SoundClipCache.Reset();
        File.WriteAllText(RecipeFile, Recipe.Replace("A4", "C5", StringComparison.Ordinal));
        var edited = Load(Cache, out _);
        Assert.Contains(edited.ToFloats(), s => s != 0.25f);
        // Two files show that the edited recipe got a file of its own while the first one stayed.
        Assert.Equal(2, Directory.GetFiles(Cache).Length);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("truncated")]
    [InlineData("empty")]
    public void ABrokenCacheFile_IsIgnored_AndReplaced(string damage)
    {
        File.WriteAllText(RecipeFile, Recipe);
        var made = Load(Cache, out _).Samples.ToArray();
        var cached = Assert.Single(Directory.GetFiles(Cache));
        var bytes = File.ReadAllBytes(cached);
        // Garbage keeps the file's length, so a check of size alone would not catch it. The last
        // arm is the "empty" case, a file of no bytes.
        File.WriteAllBytes(cached, damage switch
        {
            "garbage" => Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray(),
            "truncated" => bytes[..(bytes.Length / 2)],
            _ => [],
        });

        SoundClipCache.Reset();
        Assert.Equal(made, Load(Cache, out _).Samples.ToArray());
        // The repaired file equals the first one byte for byte, so writing the same clip twice
        // must give the same bytes.
        Assert.Equal(bytes, File.ReadAllBytes(cached));
    }

    [Fact]
    public void AClipStillBeingMade_KnowsItsLengthAtOnce_AndMatchesOneMadeWhole()
    {
        var recipe = SoundRecipeImporter.Parse(Recipe.Replace("A4:0.5", "A4:0.5 C5:1 E5:0.25", StringComparison.Ordinal), new List<string>())!;
        var whole = SoundSynthesizer.Render("beep", recipe, new List<string>());
        var later = SoundSynthesizer.RenderLater("beep", recipe, new List<string>());
        // Frames is compared first, because reading Samples waits for the synthesis and would hide
        // a length that is only known afterwards.
        Assert.Equal(whole.Frames, later.Frames);
        Assert.Equal(whole.Samples.ToArray(), later.Samples.ToArray());
    }

    [Fact]
    public void ACacheFolderThatCannotBeWritten_StillGivesTheClip()
    {
        File.WriteAllText(RecipeFile, Recipe);
        var blocked = Path.Combine(_folder, "blocked");
        // A plain file at the cache path makes it impossible to create the folder there, whatever
        // rights the test runs with.
        File.WriteAllText(blocked, "a file where the folder would be");
        var clip = Load(blocked, out var errors);
        Assert.Empty(errors);
        // Half a beat at 120 beats a minute is 0.25 s, or 11025 frames at 44100 a second, well
        // over the bound.
        Assert.True(clip.Frames > 1000);
    }

    [Fact]
    public void ARecipeWithProblems_IsNotCached_SoItsProblemsAreToldAtEveryLaunch()
    {
        // Q9 is no note name, so the recipe still parses and gives a clip, but with an error to
        // report.
        File.WriteAllText(RecipeFile, Recipe.Replace("A4:0.5", "A4:0.5 Q9:1", StringComparison.Ordinal));
        Load(Cache, out var first);
        SoundClipCache.Reset();
        Load(Cache, out var second);
        Assert.NotEmpty(first);
        Assert.Equal(first, second);
        // The folder may or may not have been created; what counts is that it holds no file that
        // would let the next launch skip the errors.
        Assert.False(Directory.Exists(Cache) && Directory.GetFiles(Cache).Length > 0);
    }

    [Fact]
    public async Task StartingMakesEveryRecipeOfTheContent_OnWorkerThreads()
    {
        File.WriteAllText(RecipeFile, Recipe);
        File.WriteAllText(Path.Combine(_folder, "content", "audio", "boop.sound"), Recipe.Replace("A4", "E4", StringComparison.Ordinal));
        // The time limit turns a stuck worker into a failed test instead of a run that hangs.
        await SoundClipCache.Start(Path.Combine(_folder, "content"), Cache).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, Directory.GetFiles(Cache).Length);
    }

    private static void OverwriteSamples(string file, float value)
    {
        var bytes = File.ReadAllBytes(file);
        var mark = BitConverter.GetBytes(AudioClip.ToPcm(value));
        // The first 16 bytes are left as they are so that the file is still accepted; after them
        // each sample takes two bytes.
        for (var i = 16; i < bytes.Length; i += 2)
        {
            mark.CopyTo(bytes, i);
        }

        File.WriteAllBytes(file, bytes);
    }

    private AudioClip Load(string cache, out List<string> errors)
    {
        errors = new List<string>();
        SoundClipCache.SamplesLater = _samplesLater;
        // The content folder named here does not exist, so Start only sets the cache folder and
        // makes nothing ahead. The clip then comes from the Import below, which is the path under
        // test.
        _ = SoundClipCache.Start(Path.Combine(_folder, "nothing-here"), cache);
        var clip = Assert.IsType<AudioClip>(SoundRecipeImporter.Import("audio/beep.sound", RecipeFile, errors));

        // The samples (and the cache file) follow on a worker; reading them waits for both.
        Assert.True(clip.Samples.Length > 0);
        Assert.True(clip.IsReady);
        return clip;
    }
}
