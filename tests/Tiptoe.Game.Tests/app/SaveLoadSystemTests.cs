/*
 * Checks the save store, which keeps strings by key as one JSON object in the preferences, with an
 * id that grows by one per write. An id above zero marks a real save; without one the store starts
 * a first game, and text it cannot read is kept under a separate key. Each test opens a TestWorld
 * for its own preferences folder, then calls Load to plant a text and start a store. Reopening the
 * folder with Preferences.InFolder shows what reached the disk.
 */
using Tiptoe.Engine.Storage;

namespace Tiptoe.Game.Tests.App;

public class SaveLoadSystemTests
{
    /// <summary>
    /// Plants the text as the stored save and returns a store that has been initialized. Null
    /// leaves the preferences as they are, which gives either no save or the one already there. The
    /// callback is added before Initialize and must run once, for good and unreadable saves alike.
    /// </summary>
    private static SaveLoadSystem Load(string? stored)
    {
        if (stored != null)
        {
            Preferences.Current.SetString(SaveLoadSystem.KEY, stored);
        }

        var store = new SaveLoadSystem();
        var reported = 0;
        store.onInitialized.Add(() => reported++);
        store.Initialize();
        Assert.Equal(1, reported);
        return store;
    }

    [Fact]
    public void NoSave_StartsAFirstGame_AndTheFirstWriteIsCompactWithIdOne()
    {
        using var w = new TestWorld(buildScenes: 4);
        var store = Load(null);
        Assert.True(store.IsFirstGame);
        Assert.Null(store.GetData("level"));

        store.SetData("level", "1");
        Assert.False(store.IsFirstGame);
        Assert.Equal("""{"level":"1","id":"1"}""", Preferences.Current.GetString(SaveLoadSystem.KEY));

        store.SetData("level", "2");
        Assert.Equal("""{"level":"2","id":"2"}""", Preferences.Current.GetString(SaveLoadSystem.KEY));
        // The test calls no Save, so a second reader of the folder finds the text only if SetData
        // itself gets it to disk.
        var reread = Preferences.InFolder(w.Folder);
        Assert.Equal(Preferences.Current.GetString(SaveLoadSystem.KEY), reread.GetString(SaveLoadSystem.KEY));
    }

    [Fact]
    public void TheSaveText_KeepsQuotesAndLettersReadable_InTheStoreAndOnDisk_AndStaysValidJson()
    {
        using var w = new TestWorld(buildScenes: 4);
        var store = Load(null);
        var value = """{"name":"Кот <Tom> & 'Jerry'"}""";

        store.SetData("pet", value);

        var text = Preferences.Current.GetString(SaveLoadSystem.KEY);
        Assert.Equal("""{"pet":"{\"name\":\"Кот <Tom> & 'Jerry'\"}","id":"1"}""", text);
        var file = File.ReadAllText(Path.Combine(w.Folder, Preferences.FileName));
        // An escape with this prefix would mean that quotes, angle brackets or the ampersand were
        // escaped on the way to the file.
        Assert.DoesNotContain("\\u00", file);
        Assert.Contains("Кот <Tom> & 'Jerry'", file);
        // Parse throws on malformed JSON, so the empty body is the whole check.
        using (System.Text.Json.JsonDocument.Parse(file))
        {
        }

        Preferences.Current = Preferences.InFolder(w.Folder);
        Assert.Equal(value, Load(null).GetData("pet"));
    }

    [Fact]
    public void ASaveWrittenWithEscapedQuotes_StillReads()
    {
        using var w = new TestWorld(buildScenes: 4);

        var store = Load("""{"pet":"{\u0022name\u0022:\u0022Tom\u0022}","id":"3"}""");

        Assert.False(store.IsFirstGame);
        Assert.Equal("""{"name":"Tom"}""", store.GetData("pet"));
    }

    [Theory]
    [InlineData("""{"level":"4"}""")]
    [InlineData("""{"level":"4","id":"0"}""")]
    [InlineData("""{"level":"4","id":"-3"}""")]
    public void ASaveWithoutAPositiveId_CountsAsNoSave(string stored)
    {
        using var w = new TestWorld(buildScenes: 4);
        var store = Load(stored);
        // With the id missing, 0 or -3, the stored level is dropped as well, and the next write
        // starts again at id 1.
        Assert.True(store.IsFirstGame);
        Assert.Null(store.GetData("level"));
        store.SetData("level", "1");
        Assert.Equal("""{"level":"1","id":"1"}""", Preferences.Current.GetString(SaveLoadSystem.KEY));
    }

    [Fact]
    public void AStoredSave_IsAdopted_AndTwoWritesRaiseTheIdByTwo()
    {
        using var w = new TestWorld(buildScenes: 4);
        var store = Load("""{"level":"3","id":"5"}""");
        Assert.False(store.IsFirstGame);
        Assert.Equal("3", store.GetData("level"));
        // The id goes from 5 to 6 and then to 7, one step for each SetData.
        store.SetData("a", "x");
        store.SetData("b", "y");
        Assert.Contains("\"id\":\"7\"", Preferences.Current.GetString(SaveLoadSystem.KEY));
    }

    /// <summary>
    /// The rows are text that is not JSON, a value that is a number where a string is needed, and
    /// an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"level":3,"id":"2"}""")]
    [InlineData("""{"level":"3","id":"two"}""")]
    public void AnUnreadableSave_StartsANewGame_AndIsKeptAside(string stored)
    {
        using var w = new TestWorld(buildScenes: 4);
        var store = Load(stored);
        Assert.True(store.IsFirstGame);
        var reread = Preferences.InFolder(w.Folder);
        // Reading from a reopened folder shows that the copy was saved at once. One error must
        // name its key, so that the text can be found again.
        var keptKey = Assert.Single(reread.Keys, k => k.StartsWith(SaveLoadSystem.UNREADABLE_KEY_PREFIX));
        Assert.Equal(stored, reread.GetString(keptKey));
        Assert.Single(w.Errors, e => e.Contains(keptKey));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"level":"3","id":"two"}""")]
    public void AnUnreadableSaveAlreadyKeptAtAnEarlierLaunch_IsNotKeptAgain(string stored)
    {
        using var w = new TestWorld(buildScenes: 4);
        const string Earlier = SaveLoadSystem.UNREADABLE_KEY_PREFIX + "20200101T000000Z";
        Preferences.Current.SetString(Earlier, stored);
        Preferences.Current.Save();

        // Each pass acts as a launch, with preferences reread from the folder and the same bad
        // text planted. The store must recognise the copy it already has, so no second key
        // appears, while each launch still logs an error naming the earlier key.
        for (var launch = 0; launch < 3; launch++)
        {
            Preferences.Current = Preferences.InFolder(w.Folder);
            Assert.True(Load(stored).IsFirstGame);
        }

        var reread = Preferences.InFolder(w.Folder);
        Assert.Equal(Earlier, Assert.Single(reread.Keys, k => k.StartsWith(SaveLoadSystem.UNREADABLE_KEY_PREFIX)));
        Assert.Equal(3, w.Errors.Count(e => e.Contains(Earlier)));
    }
}
