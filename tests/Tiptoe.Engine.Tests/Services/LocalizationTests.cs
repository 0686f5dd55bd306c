using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly ContentFixture _folder = new();

    private string SettingsFile => Path.Combine(_folder.Root, "language.json");

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    private Localization Make(string locale) => new(
        new[]
        {
            new Language("English", "en", new Dictionary<string, string> { ["Play"] = "Play" }),
            new Language("Russian", "ru", new Dictionary<string, string> { ["Play"] = "Играть" }),
        },
        SettingsFile,
        locale);

    [Fact]
    public void TheChosenLanguage_IsRememberedForTheNextLaunch_OverTheSystemLocale()
    {
        var first = Make("ru_RU.UTF-8");
        Assert.Equal("Russian", first.Current.Name);

        var heard = 0;
        first.LanguageChanged.Add(() => heard++);
        Assert.True(first.SetCurrentLanguage("English"));

        Assert.Equal(1, heard);
        Assert.Equal("English", Make("ru_RU.UTF-8").Current.Name);
    }

    [Fact]
    public void AChoiceThatCannotBeWritten_StillHoldsForTheRun_AndIsLogged()
    {
        // A folder where the temporary file should go makes the write fail as a read-only data folder does.
        Directory.CreateDirectory(SettingsFile + ".tmp");
        var localization = Make("en_US");

        Assert.True(localization.SetCurrentLanguage("Russian"));

        Assert.Equal("Играть", localization.Translate("Play"));
        Assert.Contains(_world.Warnings, m => m.Contains("Language setting not saved"));
    }

    [NotAsRootFact]
    public void ALanguageFileTheUserMayNotRead_IsLoggedAndSkipped()
    {
        File.WriteAllText(SettingsFile, "{ \"language\": \"English\" }");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(SettingsFile, UnixFileMode.None);
        }

        var localization = Make("ru_RU.UTF-8");

        Assert.Equal("Russian", localization.Current.Name);
        Assert.Contains(_world.Warnings, w => w.Contains(SettingsFile));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    public void ALanguageFileThatIsNoPlainFile_IsSkipped_WithoutReadingForEver(string kind)
    {
        if (kind == "folder")
        {
            Directory.CreateDirectory(SettingsFile);
        }
        else
        {
            File.CreateSymbolicLink(SettingsFile, "/dev/zero");
        }

        Assert.Equal("Russian", Make("ru_RU.UTF-8").Current.Name);
    }
}
