/*
 * Runs the built game through GameProcess and judges the clip export by its exit code, its
 * messages and the WAV files it leaves. One test exports the repository's content and reads each
 * file byte by byte; the other exports a tiny content folder holding one good and one broken
 * recipe. Both write below a temporary folder of their own, which Dispose deletes.
 */
namespace Tiptoe.Content.Tests;

/// <summary>--export-clips writes every sound recipe of the content as a WAV file that other tools can read.</summary>
public sealed class ClipExportTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tiptoe-clips-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void EveryRecipe_BecomesAWavFileWithSoundInIt()
    {
        var run = GameProcess.Run("--export-clips", _folder);
        Assert.True(run.ExitCode == 0, run.ToString());
        var recipes = Directory.GetFiles(Path.Combine(GameProcess.RepositoryContent, "audio"), "*.sound").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        var files = Directory.GetFiles(_folder, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        // Both lists are sorted, so equality means one WAV per recipe, with none missing and none
        // extra.
        Assert.Equal(recipes, files);
        Assert.Contains("menuMusic", files);

        foreach (var file in Directory.GetFiles(_folder, "*.wav"))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            // The RIFF size field leaves out the 8 bytes before its payload.
            Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
            var channels = BitConverter.ToInt16(bytes, 22);
            Assert.InRange(channels, (short)1, (short)2);
            Assert.Equal(44100, BitConverter.ToInt32(bytes, 24));
            Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
            var dataBytes = BitConverter.ToInt32(bytes, 40);
            // Holds only for a plain 44-byte header with the samples last; an extra chunk would
            // fail here.
            Assert.Equal(bytes.Length - 44, dataBytes);
            var loudest = 0;
            for (var i = 44; i + 1 < bytes.Length; i += 2)
            {
                // Widened to int first, because Math.Abs throws on the short -32768.
                loudest = Math.Max(loudest, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            }

            Assert.True(loudest > 8000, $"{Path.GetFileName(file)} peaks at {loudest}");
        }
    }

    [Fact]
    public void ABrokenRecipe_IsNamed_AndFailsTheExport()
    {
        var content = Path.Combine(_folder, "content");
        Directory.CreateDirectory(Path.Combine(content, "audio"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [] }""");
        File.WriteAllText(Path.Combine(content, "audio", "good.sound"), """{ "voices": [ { "notes": "A4:0.25" } ] }""");
        File.WriteAllText(Path.Combine(content, "audio", "bad.sound"), """{ "voices": [ { "notes": "Q4:1" } ] }""");
        var output = Path.Combine(_folder, "out");
        var run = GameProcess.Run("--content", content, "--export-clips", output);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("audio/bad.sound", run.Stderr);
        Assert.Contains("'Q4'", run.Stderr);
        // One broken recipe fails the exit code but must not stop the others from being written.
        Assert.True(File.Exists(Path.Combine(output, "good.wav")));
        Assert.False(File.Exists(Path.Combine(output, "bad.wav")));
    }

    public void Dispose()
    {
        // A run that failed early may have made no folder, and Directory.Delete throws on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }
}
