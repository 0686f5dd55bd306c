/*
 * Checks that labels bound to a phrase show it in the current language. World replaces the static
 * Localization.Instance, so a test calls it before Label builds any label. Label sets the phrase
 * on an inactive object and then activates it, or leaves it hidden, and the tests switch language
 * and read the Text beside the LocalizedText.
 */
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public sealed class LocalizedTextTests
{
    /// <summary>A world whose game speaks English and Russian, English first.</summary>
    private static TestWorld World()
    {
        var world = new TestWorld();
        Localization.Instance = new Localization(
            new[]
            {
                new Language("English", "en", new Dictionary<string, string> { ["Play"] = "Play", ["Quit"] = "Quit" }),
                new Language("Russian", "ru", new Dictionary<string, string> { ["Play"] = "Играть", ["Quit"] = "Выйти" }),
            },
            settingsFile: null,
            systemLocale: "en_GB");
        return world;
    }

    private static Text Label(string phrase, bool active = true)
    {
        // Built inactive, as a scene loader does, so the phrase is set before the label first shows.
        var obj = SceneObject.Create(phrase);
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        obj.AddComponent<LocalizedText>().phrase = phrase;
        obj.SetActive(active);
        return text;
    }

    [Fact]
    public void ShownLabels_FollowALanguageSwitchAtOnce_AndAHiddenOneCatchesUpWhenShown()
    {
        using var world = World();
        var play = Label("Play");
        var quit = Label("Quit", active: false);
        Assert.Equal("Play", play.text);

        Localization.Instance.SetCurrentLanguage("Russian");
        Assert.Equal("Играть", play.text);
        // This label has never been active, so neither the English nor the Russian word has been
        // written to it yet.
        Assert.Equal(string.Empty, quit.text);

        quit.SceneObject.SetActive(true);
        Assert.Equal("Выйти", quit.text);
    }

    [Fact]
    public void ADestroyedLabel_StopsListening()
    {
        using var world = World();
        var play = Label("Play");
        play.SceneObject.Destroy();
        // A frame passes between Destroy and the switch, so the label must keep its old word
        // without an error being logged.
        world.Frames(1);

        Localization.Instance.SetCurrentLanguage("Russian");

        Assert.Equal("Play", play.text);
        Assert.Empty(world.Errors);
    }
}
