/*
 * Covers choosing a language, remembering the choice, and picking phrases by count. Localization
 * starts from the language saved in language.json, or from the system locale when that file is
 * missing or cannot be used. Translate then looks a phrase up in the current language, and
 * PluralRules turns a count into the plural form to read. Languages are either built in memory by
 * Make or read from an i18n folder, and logged warnings are gathered by TestWorld.
 */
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

    /// <summary>
    /// Each call builds a new object over the same settings file, so calling it twice in one test
    /// stands for two launches of the game.
    /// </summary>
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
        // With no saved file yet, the ru of ru_RU.UTF-8 decides.
        Assert.Equal("Russian", first.Current.Name);

        var heard = 0;
        first.LanguageChanged.Add(() => heard++);
        Assert.True(first.SetCurrentLanguage("English"));

        Assert.Equal(1, heard);
        // The locale still asks for Russian, so English can only have come from the saved file.
        Assert.Equal("English", Make("ru_RU.UTF-8").Current.Name);
    }

    [Fact]
    public void AChoiceThatCannotBeWritten_StillHoldsForTheRun_AndIsLogged()
    {
        // A folder where the temporary file should go makes the write fail as a read-only data folder does.
        Directory.CreateDirectory(SettingsFile + ".tmp");
        var localization = Make("en_US");

        // The call reports that the language changed, not that it was saved, so it stays true when
        // the write fails.
        Assert.True(localization.SetCurrentLanguage("Russian"));

        Assert.Equal("Играть", localization.Translate("Play"));
        Assert.Contains(_world.Warnings, m => m.Contains("Language setting not saved"));
    }

    [NotAsRootFact]
    public void ALanguageFileTheUserMayNotRead_IsLoggedAndSkipped()
    {
        // The file asks for the opposite of the locale used below, so ending up in Russian proves
        // it was not used.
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
            // This device yields zero bytes without end, so reading it to the end would never
            // return.
            File.CreateSymbolicLink(SettingsFile, "/dev/zero");
        }

        Assert.Equal("Russian", Make("ru_RU.UTF-8").Current.Name);
    }

    /// <summary>
    /// In Russian the last two digits decide first: 11 to 14 take Many. Otherwise the last digit
    /// decides: 1 is One, 2 to 4 are Few, the rest Many. So 21 is One, but 111 ends in 11 and is
    /// Many; 122 ends in 22 and is Few. The sign is ignored, so -1 reads as 1. English and German
    /// know only One, for exactly 1, and Other.
    /// </summary>
    [Theory]
    [InlineData("ru", 0, PluralCategory.Many)]
    [InlineData("ru", 1, PluralCategory.One)]
    [InlineData("ru", 2, PluralCategory.Few)]
    [InlineData("ru", 4, PluralCategory.Few)]
    [InlineData("ru", 5, PluralCategory.Many)]
    [InlineData("ru", 11, PluralCategory.Many)]
    [InlineData("ru", 12, PluralCategory.Many)]
    [InlineData("ru", 14, PluralCategory.Many)]
    [InlineData("ru", 20, PluralCategory.Many)]
    [InlineData("ru", 21, PluralCategory.One)]
    [InlineData("ru", 22, PluralCategory.Few)]
    [InlineData("ru", 24, PluralCategory.Few)]
    [InlineData("ru", 25, PluralCategory.Many)]
    [InlineData("ru", 101, PluralCategory.One)]
    [InlineData("ru", 111, PluralCategory.Many)]
    [InlineData("ru", 112, PluralCategory.Many)]
    [InlineData("ru", 122, PluralCategory.Few)]
    [InlineData("ru", 1686, PluralCategory.Many)]
    [InlineData("ru", 2147483647, PluralCategory.Many)]
    [InlineData("ru", -1, PluralCategory.One)]
    [InlineData("uk", 3, PluralCategory.Few)]
    [InlineData("en", 0, PluralCategory.Other)]
    [InlineData("en", 1, PluralCategory.One)]
    [InlineData("en", 2, PluralCategory.Other)]
    [InlineData("en", 21, PluralCategory.Other)]
    [InlineData("de", 1, PluralCategory.One)]
    [InlineData("de", 5, PluralCategory.Other)]
    public void ACount_TakesThePluralFormOfItsLanguage(string code, long count, PluralCategory form)
    {
        Assert.Equal(form, PluralRules.Of(code, count));
    }

    /// <summary>
    /// Writes both language files and starts in Russian without a settings file. The gaps are
    /// deliberate: the Russian Views has no "other" form, and Likes has neither "few" nor "many".
    /// </summary>
    private Localization ReadCountedWords()
    {
        _folder.Write("i18n/en.json", """
            { "name": "English", "code": "en", "phrases": { "Play": "Play", "Views": { "one": "View", "other": "Views" } } }
            """);
        _folder.Write("i18n/ru.json", """
            { "name": "Russian", "code": "ru", "phrases": {
                "Play": "Играть",
                "Views": { "one": "просмотр", "few": "просмотра", "many": "просмотров" },
                "Likes": { "one": "лайк", "other": "лайков" } } }
            """);
        return new Localization(Localization.ReadFolder(Path.Combine(_folder.Root, "i18n")), systemLocale: "ru");
    }

    [Theory]
    [InlineData(1, "просмотр", "View")]
    [InlineData(3, "просмотра", "Views")]
    [InlineData(5, "просмотров", "Views")]
    [InlineData(13, "просмотров", "Views")]
    [InlineData(21, "просмотр", "Views")]
    [InlineData(0, "просмотров", "Views")]
    public void ACountedPhrase_ReadsInTheFormOfItsCount_InEachLanguage(long count, string russian, string english)
    {
        var localization = ReadCountedWords();

        Assert.Equal(russian, localization.Translate("Views", count));
        // The same count takes a different form after the switch: 21 is One in Russian but Other
        // in English.
        localization.SetCurrentLanguage("English");
        Assert.Equal(english, localization.Translate("Views", count));
    }

    [Fact]
    public void PhrasesWithoutForms_ReadAsBefore_WithACountOrWithout_AndAFormTheFileLacks_FallsBackToOther()
    {
        var localization = ReadCountedWords();

        // Play is plain text without forms, so the count has no effect.
        Assert.Equal("Играть", localization.Translate("Play", 3));
        Assert.Equal("Играть", localization.Translate("Play"));
        // Without a count a counted phrase reads as its "other" form, or "many" when it has no "other".
        Assert.Equal("просмотров", localization.Translate("Views"));
        // 3 asks for the Few form, which Likes lacks, so "other" is read; 21 below asks for One,
        // which is there.
        Assert.Equal("лайков", localization.Translate("Likes", 3));
        Assert.Equal("лайк", localization.Translate("Likes", 21));
        // An unknown phrase answers its own key.
        Assert.Equal("Nothing", localization.Translate("Nothing", 2));
    }

    [Theory]
    [InlineData("""{ "some": "просмотра" }""", "plural form \"some\"")]
    [InlineData("""{ }""", "no plural forms")]
    [InlineData("""{ "one": 1 }""", "\"one\" that is no text")]
    public void ABrokenPluralPhrase_MakesItsFileAnError_NamingThePhrase(string forms, string message)
    {
        _folder.Write("i18n/ru.json", $$"""{ "name": "Russian", "code": "ru", "phrases": { "Views": {{forms}} } }""");
        var errors = new List<string>();

        // One broken phrase drops the whole language; as it is the only file, the list comes back
        // empty.
        Assert.Empty(Localization.ReadFolder(Path.Combine(_folder.Root, "i18n"), errors));

        var error = Assert.Single(errors);
        // The error names the file relative to the folder above i18n, with a forward slash.
        Assert.StartsWith("i18n/ru.json", error);
        Assert.Contains(message, error);
    }
}
