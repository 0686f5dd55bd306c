/*
 * Checks that a LanguageButton switches the shared Localization.Instance by language code. The
 * instance is replaced before the button is built, and the button's effect is read back from
 * Current.
 */
using Tiptoe.Engine.Services;

namespace Tiptoe.Game.Tests.App;

public class LanguageButtonTests
{
    [Theory]
    [InlineData("English", "ru", "Russian")]
    [InlineData("Russian", "en", "English")]
    [InlineData("Russian", "ru", "Russian")]
    // The codes are compared exactly: anything else leaves the language as it was.
    [InlineData("Russian", "EN", "Russian")]
    [InlineData("English", "RU", "English")]
    [InlineData("Russian", "de", "Russian")]
    [InlineData("Russian", "", "Russian")]
    public void ChangeLanguage_TakesTheTwoCodesExactly(string start, string code, string current)
    {
        using var w = new TestWorld();
        // The dictionaries can be empty because only the language's name is checked.
        Localization.Instance = new Localization(
            new[]
            {
                new Language("English", "en", new Dictionary<string, string>()),
                new Language("Russian", "ru", new Dictionary<string, string>()),
            },
            settingsFile: null,
            systemLocale: "ru_RU");
        var button = w.Build("""{ "name": "Language", "components": [ { "type": "LanguageButton" } ] }""").GetComponent<LanguageButton>();
        // Set after construction, so the case's start value decides and not the ru_RU locale. From
        // "English", code "ru" must therefore make a real change.
        Localization.Instance.SetCurrentLanguage(start);

        button.ChangeLanguage(code);

        Assert.Equal(current, Localization.Instance.Current.Name);
    }
}
