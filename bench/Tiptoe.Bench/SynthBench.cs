/*
 * Renders the sound recipes of the content's audio folder and prints one table row per clip, a row
 * of sums and a row for a parallel run. The recipes are parsed before the clock starts, so reading
 * and parsing stay out of the figures. An untimed pass comes first, then the timed serial pass,
 * then the parallel one over the same parsed recipes.
 */
using System.Diagnostics;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;

namespace Tiptoe.Bench;

/// <summary>
/// What synthesising the content's sound recipes costs: each clip alone (wall time, bytes allocated,
/// length, loudness), then all of them side by side as a launch makes them on a cold clip cache.
/// </summary>
internal static class SynthBench
{
    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        var root = ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var files = Directory.GetFiles(Path.Combine(root, "audio"), "*" + SoundRecipeImporter.Extension).Order(StringComparer.Ordinal).ToArray();
        var recipes = files.Select(f => (Name: Path.GetFileNameWithoutExtension(f), Recipe: SoundRecipeImporter.Parse(File.ReadAllText(f), new List<string>())!)).ToArray();

        // Once through first, so the times below are not the JIT's.
        foreach (var (name, recipe) in recipes)
        {
            SoundSynthesizer.Render(name, recipe, new List<string>());
        }

        Console.WriteLine($"{"clip",-16} {"seconds",8} {"ms",8} {"MB allocated",13} {"loudness dB",12}");
        double totalMs = 0, totalSeconds = 0, totalBytes = 0;
        foreach (var (name, recipe) in recipes)
        {
            // Clears the garbage of the clip before, so that collecting it is less likely to fall
            // into this clip's time.
            GC.Collect();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            var clip = SoundSynthesizer.Render(name, recipe, new List<string>());
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The counter covers the whole process and only grows, so the difference is this
            // clip's allocation. It is read after the time is taken, which keeps the precise count
            // out of the milliseconds.
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            totalMs += ms;
            totalSeconds += clip.Length;
            totalBytes += bytes;
            Console.WriteLine($"{name,-16} {clip.Length,8:0.00} {ms,8:0.0} {bytes / 1e6,13:0.0} {SoundAnalysis.Loudness(clip),12:0.0}");
        }

        Console.WriteLine($"{"all, one by one",-16} {totalSeconds,8:0.00} {totalMs,8:0.0} {totalBytes / 1e6,13:0.0}");

        GC.Collect();
        var allBefore = GC.GetTotalAllocatedBytes(precise: true);
        var all = Stopwatch.GetTimestamp();
        // Longest clips start first, so a long one is less likely to run on alone at the end.
        // Length is beats times 60 over tempo: 16 beats at 120 make 8 seconds.
        Parallel.ForEach(recipes.OrderByDescending(r => r.Recipe.beats * 60f / r.Recipe.tempo), r => SoundSynthesizer.Render(r.Name, r.Recipe, new List<string>()));
        Console.WriteLine($"{"all side by side",-16} {totalSeconds,8:0.00} {Stopwatch.GetElapsedTime(all).TotalMilliseconds,8:0.0} {(GC.GetTotalAllocatedBytes(precise: true) - allBefore) / 1e6,13:0.0}");
        return 0;
    }
}
