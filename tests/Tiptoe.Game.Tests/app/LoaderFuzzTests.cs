/*
 * Feeds damaged copies of game files to the code that loads them. For each name in Loaders, Loader
 * supplies a sample and an action that loads changed bytes, and Mutate makes one change per case.
 * The test runs the action on a pool thread under a time limit and gathers faults, which it
 * asserts on at the end. An action catches only the exception type its loader may use to refuse a
 * file, so anything that escapes is a fault. Cases run one after another because they share the
 * world's folder and Preferences.Current.
 */
using System.Text;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;
using Xunit.Abstractions;

namespace Tiptoe.Game.Tests.App;

/// <summary>
/// Real files of each kind the game reads, mutated (cut short, bytes flipped, values of another type,
/// nulls, huge numbers, deep nesting) with a fixed seed: each case ends in a clean load or a clean error
/// within its time, never an unhandled exception, a hang or a player's file gone.
/// </summary>
public sealed class LoaderFuzzTests
{
    private const int CasesPerLoader = 100;
    private const int Seed = 20261224;
    private static readonly TimeSpan CaseTime = TimeSpan.FromSeconds(20);

    private readonly ITestOutputHelper _output;

    public LoaderFuzzTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// Each name is matched in the switch of Loader. "replay" is handled by its default branch, so
    /// a new name needs a case of its own or it would run as a replay.
    /// </summary>
    public static TheoryData<string> Loaders => new() { "preferences", "save", "scene", "prefab", "asset", "recipe", "settings", "language", "replay" };

    [Theory]
    [MemberData(nameof(Loaders))]
    public async Task MutatedFiles_EndInACleanLoadOrACleanError(string loader)
    {
        using var w = new TestWorld();
        var root = ContentDatabase.FindContentRoot(AppContext.BaseDirectory)!;
        var (sample, run) = Loader(loader, root, w.Folder);
        var random = new Random(Seed + loader.GetHashCode(StringComparison.Ordinal) % 1000);
        var clean = 0;
        var faults = new List<string>();
        for (var i = 0; i < CasesPerLoader; i++)
        {
            var (how, bytes) = Mutate(sample, random);
            try
            {
                // The load runs on another thread so that a hang can be noticed here. WaitAsync
                // gives up waiting but does not stop the load.
                await Task.Run(() => run(bytes)).WaitAsync(CaseTime);
                clean++;
            }
            catch (TimeoutException)
            {
                faults.Add($"case {i} ({how}): no end within {CaseTime.TotalSeconds} s");
                // The abandoned load may still be using the shared folder, so no further case is
                // run beside it.
                break;
            }
            catch (Exception e)
            {
                faults.Add($"case {i} ({how}): {e.GetType().Name}: {e.Message}\n{Encoding.UTF8.GetString(bytes)[..Math.Min(300, bytes.Length)]}");
            }
        }

        _output.WriteLine($"{loader}: {CasesPerLoader} cases, {clean} ended cleanly");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The real file a loader reads and the load of a mutated copy; a clean error is caught here, anything else is a fault.</summary>
    private static (byte[] Sample, Action<byte[]> Run) Loader(string loader, string root, string data)
    {
        // Set-up inside a case runs once per loader, while the returned action runs once per
        // mutation. Each action therefore overwrites or replaces whatever the previous mutation
        // left behind.
        switch (loader)
        {
            case "preferences":
            {
                var path = Path.Combine(data, Preferences.FileName);
                var sample = """{ "key": "{\"level\":\"3\",\"id\":\"12\"}", "SM_MusicMute": 1, "SM_SoundMute": 0, "language": "English" }"""u8.ToArray();
                return (sample, bytes =>
                {
                    // The trailing * also matches longer names that begin with the file's name, so
                    // leftovers beside it go too.
                    foreach (var f in Directory.GetFiles(data, Preferences.FileName + "*"))
                    {
                        File.Delete(f);
                    }

                    File.WriteAllBytes(path, bytes);
                    var prefs = Preferences.InFolder(data);

                    // Never deleted: the file is still there, or it was moved aside whole.
                    var kept = prefs.SetAsidePath != null ? File.ReadAllBytes(prefs.SetAsidePath) : File.ReadAllBytes(path);
                    // Compared byte for byte, and before the save below, which may rewrite the
                    // file.
                    if (!kept.AsSpan().SequenceEqual(bytes))
                    {
                        throw new InvalidOperationException("the player's file is not kept as it was");
                    }

                    prefs.SetInt("SM_MusicMute", 0);
                    // A failed save is a fault only while a file stands at the path; with none
                    // there, false is accepted.
                    if (!prefs.Save() && File.Exists(path))
                    {
                        throw new InvalidOperationException("a save after a readable or set-aside file failed");
                    }
                });
            }

            case "save":
            {
                var sample = """{"level":"3","id":"12","coins":"250","pranks":"{\"a\":\"1\"}"}"""u8.ToArray();
                return (sample, bytes =>
                {
                    // A new Preferences keeps the "4" written by the previous case out of this
                    // one. Bytes that are not valid UTF-8 reach the store as replacement
                    // characters.
                    Preferences.Current = new Preferences();
                    Preferences.Current.SetString(SaveLoadSystem.KEY, Encoding.UTF8.GetString(bytes));
                    var store = new SaveLoadSystem();
                    store.Initialize();
                    // Nothing is caught in this action: the store must take any text and still
                    // accept a write afterwards.
                    store.SetData("level", "4");
                });
            }

            case "scene":
            case "prefab":
            case "asset":
            {
                var file = loader switch
                {
                    "scene" => "scenes/sample.scene.json",
                    "prefab" => "prefabs/audio-manager.prefab.json",
                    _ => "assets/audio/clips.json",
                };
                var copy = Path.Combine(data, "content");
                // The whole content is copied once, so files that the mutated one refers to are
                // present and the real content stays untouched.
                Copy(root, copy);
                return (File.ReadAllBytes(Path.Combine(root, file)), bytes =>
                {
                    File.WriteAllBytes(Path.Combine(copy, file), bytes);
                    // A new database per case, so nothing loaded from an earlier mutation can be
                    // handed out again.
                    var db = new ContentDatabase(copy);
                    try
                    {
                        _ = loader switch
                        {
                            "scene" => (object)db.LoadScene("scenes/sample"),
                            "prefab" => db.LoadPrefab("prefabs/audio-manager"),
                            _ => db.Load<Asset>("audio/clips"),
                        };
                    }
                    catch (ContentLoadException)
                    {
                    }
                });
            }

            case "recipe":
                return (File.ReadAllBytes(Path.Combine(root, "audio", "fanfare.sound")), bytes =>
                {
                    var errors = new List<string>();
                    var recipe = SoundRecipeImporter.Parse(Encoding.UTF8.GetString(bytes), errors);
                    // Parse may answer null for text it cannot use. A recipe that survives is
                    // rendered as well, because an extreme number may do harm only there; the
                    // collected errors are not faults.
                    if (recipe != null)
                    {
                        SoundSynthesizer.Render("fuzz", recipe, errors);
                    }
                });

            case "settings":
            {
                var file = Path.Combine(data, "settings.json");
                return (File.ReadAllBytes(Path.Combine(root, "settings.json")), bytes =>
                {
                    File.WriteAllBytes(file, bytes);
                    // The damaged file is tried in both places. As the second file beside the real
                    // settings it must not throw at all; as the first file, below, it may be
                    // refused with a ContentLoadException.
                    GameSettings.Read(Path.Combine(root, "settings.json"), file).Section<Tiptoe.Engine.Services.Ads.AdNetworkSettings>("ads");
                    try
                    {
                        GameSettings.Read(file, null);
                    }
                    catch (ContentLoadException)
                    {
                    }
                });
            }

            case "language":
            {
                var folder = Path.Combine(data, "i18n");
                Directory.CreateDirectory(folder);
                var remembered = Path.Combine(data, "language.json");
                return (File.ReadAllBytes(Path.Combine(root, "i18n", "ru.json")), bytes =>
                {
                    File.WriteAllBytes(Path.Combine(folder, "ru.json"), bytes);
                    // The remembered language gets the same bytes cut to at most 40, so two
                    // damaged files are read in one case. Neither may throw, as nothing is caught
                    // here.
                    File.WriteAllBytes(remembered, bytes.Length > 40 ? bytes[..40] : bytes);
                    var localization = new Localization(Localization.ReadFolder(folder), remembered, "ru_RU.UTF-8");
                    localization.Translate("Play");
                });
            }

            default:
            {
                // The sample is written by InputRecording itself, so it follows the format that
                // Read expects. A FormatException is the accepted refusal.
                var sample = Recording();
                return (sample, bytes =>
                {
                    try
                    {
                        InputRecording.Read(new StringReader(Encoding.UTF8.GetString(bytes)), "fuzz.jsonl");
                    }
                    catch (FormatException)
                    {
                    }
                });
            }
        }
    }

    /// <summary>
    /// Builds a header line and five frame lines, each a JSON value ended by a newline.
    /// </summary>
    private static byte[] Recording()
    {
        using var text = new MemoryStream();
        // The inner block disposes the writer, which flushes it; read earlier, the stream could
        // lack the end of the JSON.
        using (var writer = new System.Text.Json.Utf8JsonWriter(text))
        {
            InputRecording.WriteHeader(writer, new InputRecordingHeader("scenes/sample", ["--scene-file", "scenes/sample"]));
        }

        var lines = new StringBuilder(Encoding.UTF8.GetString(text.ToArray())).Append('\n');
        var previous = default(InputFrame);
        for (var i = 0; i < 5; i++)
        {
            var frame = new InputFrame(default, (i + 1) / 60f, 1280, 720);
            using var line = new MemoryStream();
            using (var writer = new System.Text.Json.Utf8JsonWriter(line))
            {
                // Each frame is written against the one before it, the first against a default
                // frame, so previous must move on after every line.
                InputRecording.WriteFrame(writer, frame, previous);
            }

            lines.Append(Encoding.UTF8.GetString(line.ToArray())).Append('\n');
            previous = frame;
        }

        return Encoding.UTF8.GetBytes(lines.ToString());
    }

    /// <summary>
    /// Numbers at or past type limits: 2147483648 is one more than an int holds, and 1e39 exceeds a
    /// float but fits a double. NaN without quotes is not valid JSON.
    /// </summary>
    private static readonly string[] Huge = ["1e308", "1e39", "-1e39", "99999999999", "2147483648", "-1", "0", "1e-45", "NaN", "\"Infinity\""];
    /// <summary>
    /// Inserted as raw JSON, so the quotes are part of the value.
    /// </summary>
    private static readonly string[] Swaps = ["null", "\"text\"", "[]", "{}", "true", "[null]", "{\"a\":null}", "12"];

    /// <summary>One mutation of <paramref name="sample"/>: what was done and the bytes.</summary>
    private static (string How, byte[] Bytes) Mutate(byte[] sample, Random random)
    {
        // Cutting and flipping work on the bytes and can split a multi-byte character; the other
        // mutations work on this text.
        var text = Encoding.UTF8.GetString(sample);
        switch (random.Next(6))
        {
            case 0:
            {
                // The cut lies between 0 and Length - 1, so at least one byte is lost, and a cut
                // at 0 gives an empty file.
                var cut = random.Next(sample.Length);
                return ($"cut at {cut}", sample[..cut]);
            }

            case 1:
            {
                // The sample serves every case, so the flips go into a copy.
                var bytes = (byte[])sample.Clone();
                for (var n = random.Next(1, 4); n > 0; n--)
                {
                    // Toggles a single bit: with bit 1, 'a' (0x61) becomes 'c' (0x63). One to
                    // three flips are made, and a repeated one undoes itself.
                    bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                }

                return ("bytes flipped", bytes);
            }

            case 2:
                // The pattern ignores quotes, so digits inside strings are hit too: "250" can
                // become "-1".
                return Replace(text, random, @"-?\d+(\.\d+)?([eE][-+]?\d+)?", Huge, "a number made");

            case 3:
                // The lookahead wants a comma or closing bracket after the string, so property
                // names, which a colon follows, are passed over.
                return Replace(text, random, "\"[^\"\\\\]*\"(?=\\s*[,}\\]])", Swaps, "a string swapped for");

            case 4:
                // Matches a list with no list inside or an object with no object inside. In
                // {"a":[1,{"b":2}]} the match is the whole list.
                return Replace(text, random, @"\[[^\[\]]*\]|\{[^{}]*\}", Swaps, "a list or object swapped for");

            default:
            {
                // From 100 to 4999 levels, above the 64 that System.Text.Json reads by default.
                var depth = random.Next(100, 5000);
                var at = text.IndexOf(':');
                var nested = new string('[', depth) + new string(']', depth);
                // The nesting goes in after the first colon, ahead of the old value: at depth 2,
                // {"a":1} becomes {"a":[[]],1}. Text without a colon is replaced by the nesting
                // alone.
                return ($"nested {depth} deep", Encoding.UTF8.GetBytes(at < 0 ? nested : text[..(at + 1)] + nested + "," + text[(at + 1)..]));
            }
        }
    }

    private static (string How, byte[] Bytes) Replace(string text, Random random, string pattern, string[] choices, string how)
    {
        var matches = System.Text.RegularExpressions.Regex.Matches(text, pattern);
        if (matches.Count == 0)
        {
            // With nothing to replace, the sample goes through as it is and still counts as a
            // case.
            return ("unchanged", Encoding.UTF8.GetBytes(text));
        }

        var m = matches[random.Next(matches.Count)];
        var choice = choices[random.Next(choices.Length)];
        // Only the chosen match is replaced. In {"a":5} the 5 has index 5 and length 1, so the
        // choice -1 gives {"a":-1}.
        return ($"{how} {choice} at {m.Index}", Encoding.UTF8.GetBytes(text[..m.Index] + choice + text[(m.Index + m.Length)..]));
    }

    /// <summary>
    /// Copies files under their relative paths and creates folders as files need them, so empty
    /// folders are left out.
    /// </summary>
    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
