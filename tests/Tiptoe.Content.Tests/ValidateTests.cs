/*
 * Starts the built game with --validate over a content folder and reads the result as a user
 * would: exit 0 with a line saying the content is valid, or exit 1 with a line for each error and
 * a closing count. The broken folders are either written from nothing in a ContentFixture or made
 * by CopyOfTheRealContent and then damaged, mostly through Edit, so that the repository's own
 * content is left as it is. Some tests also start the game headless on the same folder, to show
 * that an error validate lists stops the game too.
 */
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Content.Tests;

/// <summary>--validate over the real content and over a broken content folder.</summary>
public sealed class ValidateTests
{
    [Fact]
    public void TheRealContent_IsValid()
    {
        var run = GameProcess.Run("--validate", "--content", GameProcess.RepositoryContent);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.StartsWith("validate: content in", run.Stdout);
        Assert.Contains("is valid", run.Stdout);
    }

    [Fact]
    public void TheContentCopiedBesideTheGame_IsFoundWithoutAnOption_AndIsValid()
    {
        // With no --content, the folder that was used shows only in the output, so the test looks
        // there for the path beside the game.
        var run = GameProcess.Run("--validate");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains(Path.Combine(AppContext.BaseDirectory, "content"), run.Stdout);
    }

    [Fact]
    public void ABrokenContentFolder_ExitsOne_AndListsEveryError()
    {
        // Each file but the good scene carries its own fault. The build list names scenes/missing,
        // which has no file, and scenes/syntax is left out of that list yet must still be
        // reported, so checking cannot stop at the listed scenes.
        using var content = new ContentFixture()
            .Write("build.json", "{ \"scenes\": [\"scenes/good\", \"scenes/broken\", \"scenes/missing\"] }")
            .Write("layers.json", "{ \"layers\": { \"Default\": 0, \"Pro\": 10 }, \"ignore\": [[\"Pro\", \"Ghost\"]] }")
            .Write("scenes/good.scene.json", "{ \"objects\": [ { \"name\": \"Ok\", \"components\": [ { \"type\": \"SampleCounter\" } ] } ] }")
            .Write("scenes/broken.scene.json", """
                {
                  "objects": [
                    {
                      "name": "Room",
                      "children": [
                        { "name": "Lamp", "components": [ { "type": "NoSuchBehaviour" } ] },
                        { "name": "Clock", "components": [ { "type": "SampleCounter", "speed": 3 } ] },
                        { "name": "Sign", "components": [ { "type": "SampleCounter", "label": 5 } ] }
                      ]
                    }
                  ]
                }
                """)
            .Write("scenes/syntax.scene.json", "{ \"objects\": [ { \"name\": \"A\", } ")
            .Write("assets/items/thing.json", "{ \"type\": \"NoSuchAsset\" }");

        var run = GameProcess.Run("--validate", "--content", content.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        // TrimEnd drops the carriage return that splitting on a line feed leaves on Windows;
        // without it the exact comparison of the last line would fail there.
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        Assert.Contains(lines, l => l.StartsWith("scenes/broken.scene.json /Room/Lamp", StringComparison.Ordinal) && l.Contains("NoSuchBehaviour"));
        Assert.Contains(lines, l => l.StartsWith("scenes/broken.scene.json /Room/Clock", StringComparison.Ordinal) && l.Contains("speed"));
        Assert.Contains(lines, l => l.StartsWith("scenes/broken.scene.json /Room/Sign", StringComparison.Ordinal) && l.Contains("label"));
        Assert.Contains(lines, l => l.StartsWith("scenes/syntax.scene.json", StringComparison.Ordinal) && l.Contains("line"));
        Assert.Contains(lines, l => l.StartsWith("scenes/missing.scene.json", StringComparison.Ordinal) && l.Contains("not found"));
        Assert.Contains(lines, l => l.Contains("items/thing") && l.Contains("NoSuchAsset"));
        // The index counts from zero: ignore[0] is the pair naming "Ghost", a layer the file does
        // not define.
        Assert.Contains(lines, l => l.StartsWith("layers.json", StringComparison.Ordinal) && l.Contains("ignore[0]"));
        Assert.DoesNotContain(lines, l => l.StartsWith("scenes/good", StringComparison.Ordinal));

        // One line per error, then the count.
        Assert.Equal($"validate: {lines.Count - 1} errors in {content.Root}", lines[^1]);
        // Equal totals with and without duplicates mean that no error is printed twice.
        Assert.Equal(lines.Count - 1, lines.Distinct().Count() - 1);
    }

    [Fact]
    public void ACopyOfTheRealContent_MissingNamesTheCodeUses_ListsEachWithItsFileAndObject()
    {
        using var content = CopyOfTheRealContent();

        // The player gets a controller without "Speed", the clip set loses "hit", and "Hidden" is renamed.
        content.Write("assets/animation/still.json", """{ "type": "AnimatorController", "parameters": [ { "name": "IsMoving", "type": "Bool" } ], "states": [ { "name": "Still" } ] }""");
        // Still.json declares just "IsMoving", so pointing the prefab at it takes "Speed" away
        // without touching the real controller.
        Edit(content, "prefabs/player.prefab.json", "\"controller\": \"animation/player\"", "\"controller\": \"animation/still\"");
        // The comma is removed with the entry, which keeps the file well-formed; otherwise a
        // syntax error would hide the missing clip.
        Edit(content, "assets/audio/clips.json", "\"hit\": \"audio/hit.sound\",", string.Empty);
        Edit(content, "layers.json", "\"Hidden\"", "\"Hiding\"");

        var run = GameProcess.Run("--validate", "--content", content.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        Assert.Contains(lines, l => l.StartsWith("prefabs/player.prefab.json /Player PlayerMovement:", StringComparison.Ordinal)
            && l.Contains("parameter \"Speed\"") && l.Contains("animation/still"));
        // The scene file was not edited. Its Player is reported because of the changed prefab, so
        // one fault in a prefab also shows up in a scene.
        Assert.Contains(lines, l => l.StartsWith("scenes/flat.scene.json /Player PlayerMovement:", StringComparison.Ordinal) && l.Contains("\"Speed\""));
        Assert.Contains(lines, l => l.StartsWith("assets/audio/clips.json hit:", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("layers.json layers:", StringComparison.Ordinal) && l.Contains("\"Hidden\""));
        // Names that are still defined must not be listed, which would catch a check that reports
        // all names once one is missing.
        Assert.DoesNotContain(lines, l => l.Contains("\"Default\"") || l.Contains("clips.json gameMusic"));
    }

    /// <summary>The repository's content in a temporary folder, to be broken on purpose.</summary>
    private static ContentFixture CopyOfTheRealContent()
    {
        // The fixture is handed over undisposed: the caller owns it and deletes the folder with
        // its using declaration.
        var fixture = new ContentFixture();
        var from = GameProcess.RepositoryContent;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, so scenes/a.json in the source becomes
            // scenes/a.json under the fixture's root.
            var to = Path.Combine(fixture.Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return fixture;
    }

    private static void Edit(ContentFixture content, string file, string find, string replace)
    {
        var path = Path.Combine(content.Root, file);
        var text = File.ReadAllText(path);
        // Replace returns the text unchanged when nothing matches. Without this check, a later
        // change to the real content could leave the copy unbroken, and the test would fail far
        // from the cause.
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingBuildList_IsAnError()
    {
        using var content = new ContentFixture().Write("scenes/only.scene.json", "{ \"objects\": [] }");

        var run = GameProcess.Run("--validate", "--content", content.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("build.json: file not found", run.Stdout);
    }

    /// <summary>
    /// The first case puts null where a string was; the second repeats a key, which many JSON
    /// readers accept silently by keeping one of the values.
    /// </summary>
    [Theory]
    [InlineData("\"interstitialAdUnitId\": \"tiptoe-desktop-interstitial-1\"", "\"interstitialAdUnitId\": null", "\"ads.interstitialAdUnitId\" is null")]
    [InlineData("\"seed\": 7", "\"seed\": 7, \"seed\": 8", "seed")]
    public void BrokenContentSettings_AreListedByValidate_AndStopTheGameWithTheSameError(string find, string replace, string reason)
    {
        using var content = CopyOfTheRealContent();
        Edit(content, "settings.json", find, replace);

        var validate = GameProcess.Run("--validate", "--content", content.Root);
        // The frame limit lets the game end by itself if it wrongly accepts the settings, so the
        // exit code shows the failure instead of a hang.
        var headless = GameProcess.Run("--headless", "--frames", "2", "--content", content.Root);

        Assert.True(validate.ExitCode == 1, validate.ToString());
        Assert.Contains(validate.Stdout.Split('\n'), l => l.StartsWith("settings.json", StringComparison.Ordinal) && l.Contains(reason));
        Assert.True(headless.ExitCode == 1, headless.ToString());
        Assert.Contains(reason, headless.Stderr);
        // Lines of a .NET stack trace begin this way; the player should get the message, not a
        // trace.
        Assert.DoesNotContain("   at ", headless.Stderr);
    }

    /// <summary>
    /// In order: an empty scene list, a list with nothing after the start-up scene, a phrase that
    /// is a number, and a file cut off after "phrases". For the languages the file's name is
    /// expected within the line, not at its start.
    /// </summary>
    [Theory]
    [InlineData("build.json", """{ "scenes": [] }""", "build.json scenes:", "no scenes")]
    [InlineData("build.json", """{ "scenes": [ "scenes/startup" ] }""", "build.json scenes:", "only its start-up scene")]
    [InlineData("i18n/ru.json", """{ "name": "Russian", "code": "ru", "phrases": { "Play": 5 } }""", "i18n", "ru.json")]
    [InlineData("i18n/en.json", """{ "name": "English", "code": "en", "phrases": """, "i18n", "en.json")]
    public void ABuildTheGameCannotStartOrABrokenLanguage_IsListedByValidate(string file, string text, string start, string message)
    {
        using var content = CopyOfTheRealContent();
        content.Write(file, text);

        var run = GameProcess.Run("--validate", "--content", content.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains(run.Stdout.Split('\n'), l => l.StartsWith(start, StringComparison.Ordinal) && l.Contains(message));
    }

    [Fact]
    public void TwoLayerNamesSharingANumber_AreOneErrorOfLayersJson_AndStopTheGameWithIt()
    {
        using var content = CopyOfTheRealContent();
        // Props moves from 11 to 10, the number Pro already has.
        Edit(content, "layers.json", "\"Props\": 11", "\"Props\": 10");

        var validate = GameProcess.Run("--validate", "--content", content.Root);
        var headless = GameProcess.Run("--headless", "--frames", "2", "--content", content.Root);

        // Every scene names the Pro's and the props' layers; none of them is blamed.
        Assert.True(validate.ExitCode == 1, validate.ToString());
        var lines = validate.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        // One error and the count; a complaint from any scene would add a third line.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("layers.json layers.Props: layer 10 is already named \"Pro\"", lines[0]);
        Assert.Equal($"validate: 1 error in {content.Root}", lines[1]);
        Assert.True(headless.ExitCode == 1, headless.ToString());
        Assert.Contains("layers.Props: layer 10 is already named", headless.Stderr);
    }

    [Fact]
    public void SymbolicLinkLoopsInContent_AreEachListed_AndEveryOtherErrorStillIs()
    {
        using var content = CopyOfTheRealContent();
        // A relative target is resolved from the link's own folder, so x and y point at each
        // other, and p.json below points at itself.
        File.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "x.scene.json"), "y.scene.json");
        File.CreateSymbolicLink(Path.Combine(content.Root, "scenes", "y.scene.json"), "x.scene.json");
        File.CreateSymbolicLink(Path.Combine(content.Root, "assets", "p.json"), "p.json");
        Directory.CreateDirectory(Path.Combine(content.Root, "prefabs", "deep"));
        // Seen from prefabs/deep, "../deep" is that same folder, and ".." from assets is the
        // content root. Following either would lead down the same folders again and again.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "prefabs", "deep", "again"), "../deep");
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "assets", "everything"), "..");
        // Two ordinary faults, named to sort after the links beside them, show that the search
        // goes on past a loop.
        content.Write("scenes/zz.scene.json", """{ "objects": [ { "name": "A", "components": [ { "type": "NoSuchBehaviour" } ] } ] }""");
        content.Write("assets/zz.json", """{ "type": "NoSuchAsset" }""");

        var run = GameProcess.Run("--validate", "--content", content.Root);

        Assert.True(run.ExitCode == 1, run.ToString());
        var lines = run.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        // Sorting makes the comparison independent of the order of printing, and comparing whole
        // lists also catches a link reported twice, such as by way of assets/everything.
        Assert.Equal(
            new[]
            {
                "assets/everything: a symbolic link (to \"..\") that leads back into a folder it is in; not followed",
                "assets/p.json: a symbolic link (to \"p.json\") that leads round in a loop",
                "prefabs/deep/again: a symbolic link (to \"../deep\") that leads back into a folder it is in; not followed",
                "scenes/x.scene.json: a symbolic link (to \"y.scene.json\") that leads round in a loop",
                "scenes/y.scene.json: a symbolic link (to \"x.scene.json\") that leads round in a loop",
            },
            lines.Where(l => l.Contains("symbolic link", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("scenes/zz.scene.json /A", StringComparison.Ordinal) && l.Contains("NoSuchBehaviour"));
        Assert.Contains(lines, l => l.StartsWith("assets/zz.json", StringComparison.Ordinal) && l.Contains("NoSuchAsset"));
        // Five links and two ordinary faults make 7 errors; the count itself is the eighth line.
        Assert.Equal($"validate: 7 errors in {content.Root}", lines[^1]);
        Assert.Equal(8, lines.Count);
    }
}
