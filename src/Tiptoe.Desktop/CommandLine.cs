/*
 * Turns the argument list into LaunchOptions by way of one table of options. Parse looks each
 * argument up in the table, settles its value and calls the row's Apply, which stores the value or
 * throws a FormatException that Parse turns into an error result. Once all arguments are read,
 * FindConflict checks which options may stand together. Usage prints the same table, so a new
 * option needs a row there, and a rule in FindConflict if it clashes with others.
 */
using System.Globalization;
using System.Text;

namespace Tiptoe.Desktop;

/// <summary>
/// Reads the command line into <see cref="LaunchOptions"/>. Options are "--name", "--name VALUE" or
/// "--name=VALUE"; the last of a repeated option wins.
/// </summary>
internal static class CommandLine
{
    /// <summary>The exit code of a bad command line.</summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// A null second field marks a switch, whose Apply ignores the value it gets. The --help row is
    /// there for the printed list, as Parse answers --help before it searches the table; only a
    /// form such as --help=x gets that far, and fails because the option takes no value.
    /// </summary>
    private static readonly Option[] Options =
    {
        new("--headless", null, "run without a window at a fixed frame duration, print a summary line and exit", (o, _) => o.Headless = true),
        new("--frames", "N", $"frames to run (headless default {LaunchOptions.DefaultHeadlessFrames}; with a window, then exit)", (o, v) => o.Frames = PositiveInt(v)),
        new("--seconds", "S", "simulated seconds to run instead of a number of frames", (o, v) => o.Seconds = PositiveFloat(v)),
        new("--frame-seconds", "S", "the fixed frame duration of a headless run (default 1/60); with a window, each frame advances the game by it instead of by the clock, and losing focus does not pause", SetFrameSeconds),
        new("--scene", "N", "start in the scene with this build index (default 0)", (o, v) => o.Scene = NonNegativeInt(v)),
        new("--scene-file", "PATH", "start in this scene file: a content path (scenes/demo), the file from the repository's root (content/scenes/demo.scene.json) or any path to it", (o, v) => o.SceneFile = NonEmpty(v)),
        new("--validate", null, "load every scene of the build and every asset, list every error, exit 1 if there is any", (o, _) => o.Validate = true),
        new("--data-dir", "DIR", "keep preferences, log and analytics here (default $TIPTOE_DATA_DIR, $XDG_DATA_HOME/tiptoe, ~/.local/share/tiptoe)", (o, v) => o.DataDir = NonEmpty(v)),
        new("--content", "DIR", "the content folder (default: content/ next to the program, else found upwards from here)", (o, v) => o.ContentDir = ExistingFolder(v)),
        new("--windowed", "WxH", "a window of this size (default 1280x720)", SetWindowSize),
        new("--fullscreen", null, "full screen", (o, _) => o.Fullscreen = true),
        new("--screenshot", "FILE", "with --frames N: save the frame after N frames as this PNG and exit", (o, v) => o.Screenshot = NonEmpty(v)),
        new("--capture-draws", "FILE", "with a window: write the last frame's drawing, object by object, to this file for bench/Tiptoe.Bare (textures beside it)", (o, v) => o.CaptureDraws = NonEmpty(v)),
        new("--frame-stats", "N", "with a window: draw unthrottled and print the median frame time of every N frames", (o, v) => o.FrameStats = PositiveInt(v)),
        new("--record", "FILE", "record the input of the run, its scene and the options that start it, to this file (its folder is made)", (o, v) => o.Record = NonEmpty(v)),
        new("--replay", "FILE", "play the input recorded in this file instead of the keyboard; headless, at the recorded frame durations, in the recorded scene", (o, v) => o.Replay = NonEmpty(v)),
        new("--play-plan", "FILE", "play a level's plan (content/plans/NAME.plan.json, or plans/NAME) in its scene by the bot; headless: print the outcome, exit 0 when it is the expected one", (o, v) => o.PlayPlan = NonEmpty(v)),
        new("--export-clips", "DIR", "write every sound clip of the content as a WAV file into DIR and exit", (o, v) => o.ExportClips = NonEmpty(v)),
        new("--no-merge", null, "with a window: draw every shape on its own instead of merging the ones that stand still (to compare the pictures or the frame times)", (o, _) => o.NoMerge = true),
        new("--watch", null, "reload the scene by itself, as F5 does, when a file under the content folder changes (0.3 s after the last save of a burst)", (o, _) => o.Watch = true),
        new("--no-analytics", null, "send no analytics events (nothing is written to analytics.jsonl)", (o, _) => o.NoAnalytics = true),
        new("--help", null, "show this list and exit", (_, _) => { }),
    };

    /// <summary>Parses <paramref name="args"/>; the result holds either the options, a request for help, or an error message.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        // Remembers which options were written out, for cases the parsed values cannot show:
        // "--scene 0" leaves the same scene number as no --scene.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help ends the parsing at once, so mistakes after it go unreported, while a mistake
            // before it is reported instead of the help.
            if (arg is "--help" or "-h" or "-?")
            {
                return ParseResult.Help();
            }

            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                return ParseResult.Fail($"unexpected argument \"{arg}\"; options start with --");
            }

            // Only the first equals sign splits, so "--data-dir=a=b" gives the value "a=b".
            var equals = arg.IndexOf('=');
            var name = equals < 0 ? arg : arg[..equals];
            var option = Array.Find(Options, o => o.Name == name);
            if (option == null)
            {
                return ParseResult.Fail($"unknown option {name}");
            }

            string value;
            if (option.Argument == null)
            {
                if (equals >= 0)
                {
                    return ParseResult.Fail($"{name} takes no value");
                }

                value = string.Empty;
            }
            else if (equals >= 0)
            {
                // The value may be empty here, as in "--frames="; refusing that is left to the
                // option's own parser.
                value = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                // Takes the next argument whatever it looks like and steps the loop past it.
                // "--frames --headless" therefore fails with "--headless" as a bad number, and
                // "--seconds -1" reaches the range check.
                value = args[++i];
            }
            else
            {
                return ParseResult.Fail($"{name} needs a value: {name} {option.Argument}");
            }

            try
            {
                // Applied as soon as it is read, so a repeated option overwrites the earlier
                // value. Each value still has to be valid: "--frames x --frames 5" fails at the
                // first.
                option.Apply(options, value);
            }
            catch (FormatException e)
            {
                return ParseResult.Fail($"{name} {option.Argument}: {e.Message}");
            }

            given.Add(name);
        }

        // Checked after the loop, so the order of the options makes no difference.
        var conflict = FindConflict(options, given);
        return conflict == null ? ParseResult.Ok(options) : ParseResult.Fail(conflict);
    }

    /// <summary>The list of options that --help prints.</summary>
    public static string Usage()
    {
        var text = new StringBuilder();
        text.AppendLine("Tiptoe, a stealth prank game.");
        text.AppendLine();
        text.AppendLine("Usage: Tiptoe.Desktop [options]");
        text.AppendLine("Without --headless, --validate or --export-clips the game opens a window.");
        text.AppendLine();
        text.AppendLine("Options:");
        // The longest label plus two spaces sets the column where the help texts begin.
        var width = Options.Max(o => Label(o).Length) + 2;
        foreach (var o in Options)
        {
            text.Append("  ").Append(Label(o).PadRight(width)).AppendLine(o.Help);
        }

        text.AppendLine();
        text.AppendLine("Exit codes: 0 done, 1 the run or the content failed, 2 bad command line.");
        return text.ToString();

        static string Label(Option o) => o.Argument == null ? o.Name : $"{o.Name} {o.Argument}";
    }

    /// <summary>
    /// Returns the message for the first rule that is broken, or null when the options fit
    /// together. The rules run from top to bottom, so a command line that breaks several reports
    /// one at a time.
    /// </summary>
    private static string? FindConflict(LaunchOptions o, HashSet<string> given)
    {
        // Each of these modes decides alone what the whole run does. The names are collected so
        // that the message can list the ones in use, such as "--headless and --validate".
        var modes = new List<string>();
        if (o.Headless)
        {
            modes.Add("--headless");
        }

        if (o.Validate)
        {
            modes.Add("--validate");
        }

        if (o.ExportClips != null)
        {
            modes.Add("--export-clips");
        }

        if (modes.Count > 1)
        {
            return $"{string.Join(" and ", modes)} cannot be combined; choose one";
        }

        if (o.Frames.HasValue && o.Seconds.HasValue)
        {
            return "--frames and --seconds cannot be combined; give one";
        }

        // Asks for the written option rather than the scene number, because 0 is both the default
        // and a valid choice.
        if (o.SceneFile != null && given.Contains("--scene"))
        {
            return "--scene and --scene-file cannot be combined; give one";
        }

        if (given.Contains("--windowed") && o.Fullscreen)
        {
            return "--windowed and --fullscreen cannot be combined; give one";
        }

        if (o.Replay != null && !o.Headless)
        {
            return "--replay plays a recording headless; add --headless";
        }

        // The plan determines the scene, so anything else that picks one is refused, including a
        // recording, which brings its own.
        if (o.PlayPlan != null && (o.Replay != null || o.SceneFile != null || given.Contains("--scene")))
        {
            return "--play-plan plays in the plan's own scene; leave out --scene, --scene-file and --replay";
        }

        if (o.Screenshot != null && o.Headless)
        {
            return "--screenshot needs the window; leave out --headless";
        }

        if (o.CaptureDraws != null && o.Headless)
        {
            return "--capture-draws needs the window; leave out --headless";
        }

        return null;
    }

    private static void SetFrameSeconds(LaunchOptions o, string value)
    {
        o.FrameSeconds = PositiveFloat(value);
        // Records that the duration was asked for, which FrameSeconds alone cannot tell when the
        // value equals the default.
        o.FixedFrameSeconds = true;
    }

    /// <summary>
    /// Reads WIDTHxHEIGHT with either case of x. Both numbers are checked before either is stored,
    /// so a bad size leaves the options as they were.
    /// </summary>
    private static void SetWindowSize(LaunchOptions o, string value)
    {
        var parts = value.Split('x', 'X');
        // NumberStyles.None accepts digits alone, so "-1280x720" and "1280 x 720" are refused, and
        // "1x2x3" fails on its three parts. The limits 64 and 16384 are themselves allowed.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            || w < 64 || h < 64 || w > 16384 || h > 16384)
        {
            throw new FormatException($"\"{value}\" is not a size such as 1280x720 (64 to 16384 each way)");
        }

        o.WindowWidth = w;
        o.WindowHeight = h;
    }

    private static int PositiveInt(string value)
    {
        var n = Integer(value);
        // "0" and "-3" fail here on range, while "abc" has already failed in Integer with its own
        // message.
        return n > 0 ? n : throw new FormatException($"\"{value}\" is not a whole number of 1 or more");
    }

    private static int NonNegativeInt(string value)
    {
        var n = Integer(value);
        return n >= 0 ? n : throw new FormatException($"\"{value}\" is not a whole number of 0 or more");
    }

    /// <summary>
    /// The sign is allowed so that "-3" parses and the caller can answer with its range message.
    /// Spaces, decimals and numbers too large for an int are refused, and the invariant culture
    /// keeps the result the same on each machine.
    /// </summary>
    private static int Integer(string value) =>
        int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FormatException($"\"{value}\" is not a whole number");

    /// <summary>
    /// Reads a decimal or a fraction. Each way of failing ends as NaN, so that the single check at
    /// the end raises the error.
    /// </summary>
    private static float PositiveFloat(string value)
    {
        // "1/60" reads as a fraction, since that is how frame durations are usually thought of.
        var slash = value.IndexOf('/');
        float result;
        // A slash at the very start, as in "/60", is no fraction; it goes to the plain parse,
        // which rejects it.
        if (slash > 0)
        {
            // The single & runs both parses even when the first fails, which the compiler needs to
            // treat den as assigned below.
            var ok = float.TryParse(value[..slash], NumberStyles.Float, CultureInfo.InvariantCulture, out var num)
                     & float.TryParse(value[(slash + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var den);
            // "1/60" gives about 0.01667. "1/0" becomes NaN and is refused.
            result = ok && den != 0f ? num / den : float.NaN;
        }
        else if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out result))
        {
            result = float.NaN;
        }

        // IsFinite also turns away infinity, which a value too large for a float, such as "1e40",
        // parses to.
        return float.IsFinite(result) && result > 0f ? result : throw new FormatException($"\"{value}\" is not a number of seconds above 0");
    }

    /// <summary>
    /// Refuses blank text but returns anything else untouched, without trimming it.
    /// </summary>
    private static string NonEmpty(string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException("the value is empty") : value;

    /// <summary>
    /// The path is made absolute here, so a later change of the current folder cannot shift it.
    /// NonEmpty runs first and gives a blank value its own message.
    /// </summary>
    private static string ExistingFolder(string value) =>
        Directory.Exists(NonEmpty(value)) ? Path.GetFullPath(value) : throw new FormatException($"no folder \"{value}\"");

    /// <summary>What <see cref="Parse"/> found.</summary>
    /// <param name="Options">The options, when the command line was good and help was not asked for.</param>
    /// <param name="ShowHelp">Whether --help was given.</param>
    /// <param name="Error">What is wrong with the command line, if anything.</param>
    public sealed record ParseResult(LaunchOptions? Options, bool ShowHelp, string? Error)
    {
        /// <summary>
        /// These three factories keep the result to one outcome: options, help or an error, with
        /// the other two left unset.
        /// </summary>
        public static ParseResult Ok(LaunchOptions options) => new(options, false, null);

        public static ParseResult Help() => new(null, true, null);

        public static ParseResult Fail(string error) => new(null, false, error);
    }

    /// <summary>
    /// One row of the table. Apply must signal a bad value with a FormatException, since Parse
    /// catches no other type.
    /// </summary>
    private sealed record Option(string Name, string? Argument, string Help, Action<LaunchOptions, string> Apply);
}
