using Tiptoe.Engine.Services;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Services;

public sealed class LocalizationTests : IDisposable
{
    private readonly ContentFixture _folder = new();
    private readonly List<LogEntry> _log = new();
    private readonly IDisposable _sink;

    public LocalizationTests()
    {
        Log.WriteToConsole = false;
        _sink = Log.AddSink(_log.Add);
    }

    private string SettingsFile => Path.Combine(_folder.Root, "language.json");

    public void Dispose()
    {
        _sink.Dispose();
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
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Message.Contains("Language setting not saved"));
    }
}
