/*
 * Picks a benchmark by the first command-line argument and hands it the remaining ones. The table
 * of modes serves both the lookup and the help text, so a new entry is enough to make a benchmark
 * runnable and listed. The benchmark's return value becomes the process exit code.
 */
namespace Tiptoe.Bench;

/// <summary>
/// Headless benchmarks, one mode per argument: <c>dotnet run -c Release --project bench/Tiptoe.Bench -- frame</c>.
/// Each mode prints its own numbers and returns 0, or 1 when it misses its goal.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Names are compared ordinally, so "Frame" does not find "frame". KillBench starts this
    /// program again as a child with the mode name "kill", so that key must stay in step with the
    /// arguments it builds.
    /// </summary>
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> Modes = new(StringComparer.Ordinal)
    {
        ["frame"] = ("frame loop: 2,000 behaviours with update and fixed update", FrameBench.Run),
        ["mixer"] = ("software mixer: 16 voices into 10 ms stereo buffers", MixerBench.Run),
        ["tweens"] = ("tweening: 200 running tweens per frame", TweenBench.Run),
        ["ui"] = ("screen widgets, stick, particles and a refilled cone mesh per frame", UiBench.Run),
        ["physics"] = ("physics: a vision cone's 361 rays and a fixed step in a house of 150 boxes", PhysicsBench.Run),
        ["cone"] = ("the Pro's whole vision cone (casts, edges, mesh): ray fan against single casts in a house of 150 boxes", ConeBench.Run),
        ["nav"] = ("navigation: bake and path queries across a house of 150 boxes", NavBench.Run),
        ["report"] = ("every performance figure in one table (--short: fewer rounds, for CI)", ReportBench.Run),
        ["kill"] = ("the save store killed at random moments while it saves in a loop (argument: kills, default 100)", KillBench.Run),
        ["soak"] = ("simulated play through every level in one process, with memory each minute (argument: minutes, default 60; --short: 15)", SoakBench.Run),
        ["stack"] = ("hostile content: 2,000 static boxes piled at one spot, with and without a body among them (argument: boxes)", StackBench.Run),
        ["scene"] = ("a whole game frame of a content scene started as the game starts (argument: scene, default scenes/flat)", SceneBench.Run),
        ["synth"] = ("sound synthesis: every recipe of the content alone, then all side by side", SynthBench.Run),
        ["spectrogram"] = ("a WAV file drawn as a spectrogram PNG (arguments: WAV, PNG, first and last second, highest Hz, floor dB)", SonogramBench.Run),
    };

    private static int Main(string[] args)
    {
        // The length is tested first, so args[0] is not read when there are no arguments. Either
        // failure lists the modes on the error stream and returns 2, which keeps a wrong call
        // apart from a missed goal.
        if (args.Length == 0 || !Modes.TryGetValue(args[0], out var mode))
        {
            Console.Error.WriteLine(args.Length == 0 ? "Name a benchmark:" : $"Unknown benchmark \"{args[0]}\"; the benchmarks are:");
            foreach (var (name, (about, _)) in Modes)
            {
                Console.Error.WriteLine($"  {name,-10} {about}");
            }

            return 2;
        }

        // The mode name is cut off, so "kill 5" reaches KillBench as the single argument "5", and
        // a lone mode name gives an empty array.
        return mode.Run(args[1..]);
    }
}
