/*
 * Tests the Preferences store, which keeps strings and ints under keys and saves them as one JSON
 * file. Opening a store reads the file; setters change only memory until Save, which writes a
 * temporary file and then moves it into place. Many tests therefore save and open a second store
 * on the same folder to see what really reached the disk. The rest damage the file, or put links,
 * devices and folders in its way, and check that nothing the player had is lost. Logged errors are
 * collected by TestWorld.
 */
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.Tests.Content;

namespace Tiptoe.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly ContentFixture _folder = new();

    /// <summary>
    /// The file that InFolder opens for the test's folder; tests use it to plant or inspect content
    /// behind the store's back.
    /// </summary>
    private string PrefsPath => Path.Combine(_folder.Root, Preferences.FileName);

    private IEnumerable<string> Errors => _world.Errors;

    public void Dispose()
    {
        _world.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void MissingKeys_ReadAsEmptyStringAndTheGivenDefault()
    {
        var prefs = Preferences.InFolder(_folder.Root);

        Assert.Equal(string.Empty, prefs.GetString("key"));
        Assert.Equal(0, prefs.GetInt("SM_MusicMute"));
        Assert.Equal(7, prefs.GetInt("SM_MusicMute", 7));
        Assert.False(prefs.HasKey("key"));
        // Opening and reading a store must not create the file.
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void AKeyHoldsOneKind_ReadingTheOtherKindGivesTheDefault()
    {
        var prefs = new Preferences();
        prefs.SetInt("a", 5);
        prefs.SetString("b", "5");

        // Kinds are not converted: the int 5 does not read as text, nor the text "5" as a number.
        Assert.Equal(string.Empty, prefs.GetString("a"));
        Assert.Equal(-1, prefs.GetInt("b", -1));

        // Setting a key with the other kind replaces the old value; the key does not hold both.
        prefs.SetString("a", "now text");
        Assert.Equal("now text", prefs.GetString("a"));
        Assert.Equal(3, prefs.GetInt("a", 3));
    }

    [Fact]
    public void DeleteKey_RemovesTheValue_AndTheSavedFileNoLongerHasIt()
    {
        var prefs = Preferences.InFolder(_folder.Root);
        prefs.SetInt("keep", 1);
        prefs.SetInt("drop", 2);
        prefs.DeleteKey("drop");
        // Deleting a key that is not there does nothing.
        prefs.DeleteKey("never there");
        Assert.True(prefs.Save());

        var reread = Preferences.InFolder(_folder.Root);
        Assert.True(reread.HasKey("keep"));
        Assert.False(reread.HasKey("drop"));
    }

    [Fact]
    public void Save_ThenANewStoreOverTheSameFile_ReadsEveryValueBack()
    {
        var prefs = Preferences.InFolder(_folder.Root);
        // JSON inside a JSON string: its quotes must be escaped on saving and restored on reading.
        var save = "{\"level\":\"3\",\"id\":\"12\"}";
        prefs.SetString("key", save);
        prefs.SetString("unicode \u00e9\u4e2d", "line\nbreak \"quoted\"");
        prefs.SetString("empty", string.Empty);
        prefs.SetInt("SM_SoundMute", 1);
        prefs.SetInt("min", int.MinValue);
        prefs.SetInt("max", int.MaxValue);
        Assert.True(prefs.Save());

        var reread = Preferences.InFolder(_folder.Root);
        Assert.Equal(save, reread.GetString("key"));
        Assert.Equal("line\nbreak \"quoted\"", reread.GetString("unicode \u00e9\u4e2d"));
        // A stored empty string is a value. It differs from a missing key, so the default given
        // below is not used.
        Assert.True(reread.HasKey("empty"));
        Assert.Equal(string.Empty, reread.GetString("empty", "default"));
        Assert.Equal(1, reread.GetInt("SM_SoundMute"));
        Assert.Equal(int.MinValue, reread.GetInt("min"));
        Assert.Equal(int.MaxValue, reread.GetInt("max"));
        // Null means that the file was readable and nothing had to be moved aside.
        Assert.Null(reread.SetAsidePath);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Save_CreatesTheDataFolderWhenItWasRemoved()
    {
        // The folder "gone" does not exist, so Save has to create it before writing.
        var path = Path.Combine(_folder.Root, "gone", Preferences.FileName);
        var prefs = new Preferences(path);
        prefs.SetInt("x", 1);

        Assert.True(prefs.Save());
        Assert.Equal(1, new Preferences(path).GetInt("x"));
    }

    /// <summary>
    /// Covers broken JSON and also valid JSON whose root is not an object. An empty file belongs
    /// here too, as it holds no JSON value.
    /// </summary>
    [Theory]
    [InlineData("{ \"key\": \"unterminated")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("")]
    [InlineData("{ \"key\": \"\\ud800\" }")] // a lone surrogate, which has no text
    public void AnUnreadableFile_IsKeptAside_Logged_AndTheStoreStartsEmpty(string text)
    {
        File.WriteAllText(PrefsPath, text);

        var prefs = Preferences.InFolder(_folder.Root);

        Assert.False(prefs.HasKey("key"));
        // The bad file is moved, not copied, which frees the name for the next save.
        Assert.False(File.Exists(PrefsPath));
        Assert.NotNull(prefs.SetAsidePath);
        // The name ends in a date of eight digits and a time of six, so the copy can be matched to
        // a run.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", prefs.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(prefs.SetAsidePath!));
        var error = Assert.Single(Errors);
        Assert.Contains(prefs.SetAsidePath!, error);
    }

    [Theory]
    [InlineData("{ oops }", "line 1, column 3")]
    [InlineData("{\n  \"key\": \"1\",\n  \"id\" \"2\"\n}", "line 3, column 8")]
    public void ABrokenFile_IsLoggedWithLinesAndColumnsCountedFromOne(string text, string where)
    {
        File.WriteAllText(PrefsPath, text);

        Preferences.InFolder(_folder.Root);

        var error = Assert.Single(Errors);
        Assert.Contains("bad JSON at " + where + ":", error);
        // The library's own message carries its zero-based position under this word; showing both
        // would contradict the text above.
        Assert.DoesNotContain("LineNumber", error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFileWithBytesThatAreNotUtf8_IsKeptAsideByteForByte(bool inTheKey)
    {
        // 0xFF never occurs in UTF-8. 0xC3 opens a two-byte character, but a quote follows instead
        // of the second byte. One bad byte sits in a key, the other in a value.
        var bytes = inTheKey
            ? new byte[] { (byte)'{', (byte)'"', (byte)'k', 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }
            : new byte[] { (byte)'{', (byte)'"', (byte)'k', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' };
        File.WriteAllBytes(PrefsPath, bytes);

        var prefs = Preferences.InFolder(_folder.Root);

        Assert.Empty(prefs.Keys);
        Assert.NotNull(prefs.SetAsidePath);
        // Compared as bytes, since decoding would replace the bad byte and hide a change to the
        // file.
        Assert.Equal(bytes, File.ReadAllBytes(prefs.SetAsidePath!));
        Assert.Single(Errors);
    }

    [Fact]
    public void AFileStartingWithAByteOrderMark_IsRead()
    {
        // The three bytes EF BB BF are the UTF-8 byte order mark, which some editors put first. It
        // has to be skipped, because the JSON reader does not accept it.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{ \"key\": \"saved\", \"level\": 3 }"u8]);

        var prefs = Preferences.InFolder(_folder.Root);

        Assert.Equal("saved", prefs.GetString("key"));
        Assert.Equal(3, prefs.GetInt("level"));
        Assert.Null(prefs.SetAsidePath);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AfterAnUnreadableFile_SavingWritesAFreshFile_AndKeepsTheSetAsideOne()
    {
        File.WriteAllText(PrefsPath, "not json");
        var prefs = Preferences.InFolder(_folder.Root);
        prefs.SetInt("SM_MusicMute", 1);
        Assert.True(prefs.Save());

        // The path is still known after saving, and the set-aside file is untouched by the new
        // one.
        Assert.Equal("not json", File.ReadAllText(prefs.SetAsidePath!));
        Assert.Equal(1, Preferences.InFolder(_folder.Root).GetInt("SM_MusicMute"));
    }

    [Fact]
    public void TwoUnreadableFilesInTheSameSecond_AreBothKept()
    {
        File.WriteAllText(PrefsPath, "first");
        // The set-aside name is only exact to the second, so a second bad file straight after this
        // one would get the same name and must be given another.
        var first = Preferences.InFolder(_folder.Root).SetAsidePath;
        File.WriteAllText(PrefsPath, "second");
        var second = Preferences.InFolder(_folder.Root).SetAsidePath;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void Save_GoesThroughTheTemporaryFile_AndLeavesNoneBehind()
    {
        var prefs = Preferences.InFolder(_folder.Root);
        prefs.SetString("key", "v1");
        Assert.True(prefs.Save());

        // A file already at the temporary name (a crash mid-save) is simply replaced.
        File.WriteAllText(PrefsPath + Preferences.TempSuffix, "half a file");
        prefs.SetString("key", "v2");
        Assert.True(prefs.Save());

        Assert.False(File.Exists(PrefsPath + Preferences.TempSuffix));
        Assert.Equal("v2", Preferences.InFolder(_folder.Root).GetString("key"));
        // Nothing but the preferences file may remain in the folder.
        Assert.Equal(new[] { Preferences.FileName }, Directory.GetFiles(_folder.Root).Select(Path.GetFileName));
    }

    [Fact]
    public void AFailedWrite_LeavesTheOldFileIntact_AndIsLogged()
    {
        var prefs = Preferences.InFolder(_folder.Root);
        prefs.SetString("key", "old");
        Assert.True(prefs.Save());
        var before = File.ReadAllText(PrefsPath);

        // A folder in the way of the temporary file makes the write fail before the rename.
        Directory.CreateDirectory(PrefsPath + Preferences.TempSuffix);
        prefs.SetString("key", "new");

        // The failure is reported by the result and the log, not by an exception.
        Assert.False(prefs.Save());
        Assert.Equal(before, File.ReadAllText(PrefsPath));
        // A new store shows what is on disk; the failed value lives only in the memory of the old
        // one.
        Assert.Equal("old", Preferences.InFolder(_folder.Root).GetString("key"));
        Assert.Contains(Errors, e => e.Contains("could not be saved"));
    }

    [Fact]
    public void AStoreInMemory_SavesNothing()
    {
        var prefs = new Preferences();
        prefs.SetInt("x", 1);

        // Without a path there is nothing to write, and that counts as success.
        Assert.True(prefs.Save());
        Assert.Null(prefs.FilePath);
        Assert.Equal(1, prefs.GetInt("x"));
    }

    [Fact]
    public void TheFileIsAJsonObjectOfStringsAndNumbers_ThatAPersonCanRead()
    {
        var prefs = Preferences.InFolder(_folder.Root);
        prefs.SetString("key", "{\"id\":\"1\"}");
        prefs.SetInt("SM_MusicMute", 1);
        prefs.Save();

        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // The stored JSON text stays a single string and is not unfolded into a nested object.
        Assert.Equal("{\"id\":\"1\"}", doc.RootElement.GetProperty("key").GetString());
        Assert.Equal(1, doc.RootElement.GetProperty("SM_MusicMute").GetInt32());
    }

    /// <summary>
    /// None of these is a string or an int: 1.0 is written as a fraction, 99999999999 is beyond the
    /// int maximum, and the others are of another kind altogether.
    /// </summary>
    [Theory]
    [InlineData("1.0")]
    [InlineData("99999999999")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("{ \"nested\": 1 }")]
    [InlineData("[1, 2]")]
    public void OneValueOfNeitherKind_IsKeptAsideOnItsOwn_AndTheRestIsRead(string odd)
    {
        File.WriteAllText(PrefsPath, $$"""{ "key": "{\"level\":\"3\",\"id\":\"7\"}", "SM_SoundMute": 1, "SM_MusicMute": {{odd}} }""");

        var prefs = Preferences.InFolder(_folder.Root);

        Assert.Equal("{\"level\":\"3\",\"id\":\"7\"}", prefs.GetString("key"));
        Assert.Equal(1, prefs.GetInt("SM_SoundMute"));
        Assert.False(prefs.HasKey("SM_MusicMute"));
        // The raw JSON text is kept as a string under the key plus a suffix, so 1.0 stays "1.0"
        // and nothing is rounded or lost.
        Assert.Equal(odd, prefs.GetString("SM_MusicMute" + Preferences.UnreadableSuffix));
        // One odd value does not condemn the file: it stays in place and its other keys are read.
        Assert.Null(prefs.SetAsidePath);
        Assert.True(File.Exists(PrefsPath));
        var error = Assert.Single(Errors);
        Assert.Contains("\"SM_MusicMute\"", error);

        // Kept once: saved and read again, the value stays under its own key and nothing is logged.
        Assert.True(prefs.Save());
        var reread = Preferences.InFolder(_folder.Root);
        Assert.Equal(odd, reread.GetString("SM_MusicMute" + Preferences.UnreadableSuffix));
        // Still only the error of the first reading: the kept value is now an ordinary string, so
        // the second reading logs nothing.
        Assert.Single(Errors);
    }

    /// <summary>
    /// Each kind breaks a plain read differently. Opening a fifo waits for a writer, the device
    /// never ends, a folder cannot be opened as a file, and a dangling link has a name but no
    /// target.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("device")]
    [InlineData("folder")]
    [InlineData("dangling")]
    public async Task APrefsFileThatIsNoPlainFile_IsSetAsideOrLeft_Logged_AndTheStartGoesOn(string kind)
    {
        switch (kind)
        {
            case "fifo":
                // The mode is octal 666, read and write for everybody before the umask applies; C#
                // has no octal literals. mkfifo returns 0 on success.
                Assert.Equal(0, MakeFifo(PrefsPath, 0x1B6));
                break;
            case "device":
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(PrefsPath);
                break;
            default:
                File.CreateSymbolicLink(PrefsPath, Path.Combine(_folder.Root, "nowhere.json"));
                break;
        }

        // A read that waits for ever fails the test by the time-out rather than hanging the run.
        var prefs = await Task.Run(() => Preferences.InFolder(_folder.Root)).WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Empty(prefs.Keys);
        Assert.NotEmpty(Errors);
        if (kind == "folder")
        {
            // A folder cannot be moved aside as a file; it stays, and the store does not save over it.
            Assert.True(Directory.Exists(PrefsPath));
            Assert.False(prefs.Save());
        }
        else
        {
            Assert.NotNull(prefs.SetAsidePath);
            // File.Exists follows links and answers false for a dangling one, so the link itself
            // is looked for as well.
            Assert.False(File.Exists(PrefsPath) || new FileInfo(PrefsPath).LinkTarget != null);
        }
    }

    [Fact]
    public void ATemporaryFileThatIsALink_IsReplaced_AndTheFileItPointedToIsUntouched()
    {
        using var outside = new ContentFixture();
        var victim = Path.Combine(outside.Root, "victim.txt");
        File.WriteAllText(victim, "not the game's");
        // Writing straight to the temporary name would follow this link and overwrite the file
        // outside.
        File.CreateSymbolicLink(PrefsPath + Preferences.TempSuffix, victim);
        var prefs = Preferences.InFolder(_folder.Root);
        prefs.SetInt("x", 1);

        Assert.True(prefs.Save());

        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Equal(1, Preferences.InFolder(_folder.Root).GetInt("x"));
        // The preferences file is a plain file: the link was removed first, not renamed into
        // place.
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
    }

    [Fact]
    public void APrefsFileLinkedInsideTheDataFolder_IsWrittenThroughAndStaysALink()
    {
        var real = Path.Combine(_folder.Root, "mine", "prefs-real.json");
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        File.WriteAllText(real, "{ \"x\": 1 }");
        // The link's target is inside the data folder, which is what permits saving through it.
        File.CreateSymbolicLink(PrefsPath, real);
        var prefs = Preferences.InFolder(_folder.Root);
        Assert.Equal(1, prefs.GetInt("x"));
        prefs.SetInt("x", 2);

        Assert.True(prefs.Save());

        // Moving a new file onto the link's own name would have replaced the link, so the save has
        // to go to the target.
        Assert.Equal(real, new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(2, new Preferences(real).GetInt("x"));
    }

    [Fact]
    public void APrefsFileLinkedOutsideTheDataFolder_IsReadButNeverWrittenThrough()
    {
        using var outside = new ContentFixture();
        var elsewhere = Path.Combine(outside.Root, "prefs.json");
        File.WriteAllText(elsewhere, "{ \"x\": 1 }");
        File.CreateSymbolicLink(PrefsPath, elsewhere);
        var prefs = Preferences.InFolder(_folder.Root);
        // Reading through the link is allowed; only writing depends on where the target lies.
        Assert.Equal(1, prefs.GetInt("x"));
        prefs.SetInt("x", 2);

        // The save is refused as a whole: neither the target nor the link is changed, and the new
        // value stays in memory.
        Assert.False(prefs.Save());

        Assert.Equal("{ \"x\": 1 }", File.ReadAllText(elsewhere));
        Assert.Equal(elsewhere, new FileInfo(PrefsPath).LinkTarget);
        Assert.Contains(Errors, e => e.Contains("outside the data folder"));
    }

    /// <summary>
    /// Calls the C library directly to make a named pipe. The path is passed as UTF-8, and the call
    /// works only where libc exists.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, int mode);
}
