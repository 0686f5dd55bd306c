/*
 * Turns the sound recipes under the content's audio folder into WAV files. Run imports them one
 * after another, prints their errors and hands each good clip to WriteWav. A bad recipe does not
 * stop the others, but it makes the exit code 1.
 */
using Tiptoe.Engine.Audio;

namespace Tiptoe.Desktop.Audio;

/// <summary>Writes every sound clip of the content as a WAV file (--export-clips DIR).</summary>
internal static class ClipExporter
{
    /// <summary>Renders every recipe in content/audio and writes NAME.wav (16-bit PCM) into <paramref name="folder"/>; returns the process exit code.</summary>
    public static int Run(string contentRoot, string folder)
    {
        var audio = Path.Combine(contentRoot, "audio");
        if (!Directory.Exists(audio))
        {
            Console.Error.WriteLine($"No sound recipes: {audio} does not exist.");
            return 1;
        }

        Directory.CreateDirectory(folder);
        var failed = 0;
        foreach (var file in Directory.EnumerateFiles(audio, "*" + SoundRecipeImporter.Extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var errors = new List<string>();
            // Content paths use forward slashes on every platform and start at the content root,
            // as in audio/NAME.
            var contentPath = Path.GetRelativePath(contentRoot, file).Replace('\\', '/');
            var clip = SoundRecipeImporter.Import(contentPath, file, errors);
            foreach (var e in errors)
            {
                Console.Error.WriteLine($"{contentPath}: {e}");
            }

            // A clip that came with errors is not written, even if the importer returned one.
            if (clip == null || errors.Count > 0)
            {
                failed++;
                continue;
            }

            var target = Path.Combine(folder, clip.Name + ".wav");
            WriteWav(target, clip);
            Console.WriteLine($"{target}: {clip.Length:0.000} s, {clip.Channels} channel{(clip.Channels == 1 ? string.Empty : "s")}, {clip.SampleRate} Hz");
        }

        return failed == 0 ? 0 : 1;
    }

    /// <summary>Writes <paramref name="clip"/> as a 16-bit PCM WAV file.</summary>
    public static void WriteWav(string path, AudioClip clip)
    {
        var samples = clip.Samples;
        using var w = new BinaryWriter(File.Create(path));
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own field and the tag before it: 4 bytes of "WAVE", 24 of
        // format chunk and 8 of data header make the 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        // Bytes per second, then bytes per sample frame: 44100 Hz stereo gives 176400 and 4.
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples));
    }
}
