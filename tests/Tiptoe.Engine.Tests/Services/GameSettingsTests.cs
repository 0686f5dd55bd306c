/*
 * Checks how GameSettings merges two settings.json files: the one shipped with the content and an
 * optional override in the data folder. The same broken texts are fed to both places, because the
 * outcome differs. A broken override is logged and ignored, while broken content settings throw.
 * The two folders are separate fixtures, and TestWorld collects the errors that are logged.
 */
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Services;

public sealed class GameSettingsTests : IDisposable
{
    private const string Good = """{ "ads": { "unit": "content-unit", "seconds": 3 } }""";

    private readonly TestWorld _world = new();
    private readonly ContentFixture _content = new();
    private readonly ContentFixture _data = new();

    /// <summary>
    /// Each row pairs a broken text with a fragment its error must contain. Duplicate names count
    /// as broken at the top level and inside a section, and a null is reported by its path, down to
    /// the array index as in ads.list[1].
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { """{ "ads": { "unit": null } }""", "\"ads.unit\" is null" },
        { """{ "ads": { "unit": "a" }, "ads": { "unit": "b" } }""", "ads" },
        { """{ "ads": { "unit": "a", "unit": "b" } }""", "unit" },
        { """{ "ads": { "list": [ 1, null ] } }""", "\"ads.list[1]\" is null" },
        { """[ "not", "an", "object" ]""", "not a JSON object" },
        { """{ "ads": """, "bad JSON" },
    };

    public void Dispose()
    {
        _world.Dispose();
        _content.Dispose();
        _data.Dispose();
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadDataFolderOverride_IsLoggedAndSkipped_AndTheContentSettingsHold(string text, string reason)
    {
        _content.Write("settings.json", Good);
        _data.Write("settings.json", text);

        var settings = GameSettings.Read(Path.Combine(_content.Root, "settings.json"), Path.Combine(_data.Root, "settings.json"));

        // The value comes from the content file, so nothing of the broken override was merged, not
        // even the parts before the fault.
        Assert.Equal("content-unit", settings.Section<Ads>("ads").unit);
        var error = Assert.Single(_world.Errors);
        Assert.Contains(Path.Combine(_data.Root, "settings.json"), error);
        Assert.Contains(reason, error);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadContentSettings_AreAContentErrorOfTheFile_AndCheckListsThem(string text, string reason)
    {
        _content.Write("settings.json", text);
        var file = Path.Combine(_content.Root, "settings.json");

        // A null second path means there is no override.
        var e = Assert.Throws<ContentLoadException>(() => GameSettings.Read(file, null));

        Assert.Contains(e.Errors, x => x.File == "settings.json" && x.Message.Contains(reason));
        // Check reports the same problem as a list instead of throwing.
        Assert.Contains(GameSettings.Check(file), x => x.Contains(reason));
    }

    [Fact]
    public void AGoodOverride_ReplacesTheContentsMembersOneByOne_AndCheckFindsNothing()
    {
        _content.Write("settings.json", Good);
        _data.Write("settings.json", """{ "ads": { "unit": "mine" } }""");

        var settings = GameSettings.Read(Path.Combine(_content.Root, "settings.json"), Path.Combine(_data.Root, "settings.json"));

        Assert.Equal("mine", settings.Section<Ads>("ads").unit);
        // The override names only the unit, so seconds keeps the content's 3: sections are merged
        // member by member, not replaced whole.
        Assert.Equal(3, settings.Section<Ads>("ads").seconds);
        Assert.Empty(GameSettings.Check(Path.Combine(_content.Root, "settings.json")));
        Assert.Empty(_world.Errors);
    }

    /// <summary>
    /// Field names match the JSON names. The initial values differ from those in the files, so a
    /// section that was not filled would show.
    /// </summary>
    private sealed class Ads
    {
        public string? unit = "default";

        public int seconds;

        public int[] list = [];
    }
}
