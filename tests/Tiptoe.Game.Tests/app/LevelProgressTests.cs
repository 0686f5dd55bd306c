/*
 * Checks how LevelProgress reads the count of passed levels from the save and when it writes one
 * back. Each test opens a TestWorld, fills the store with StoreWith and only then asks for
 * LevelProgress.Instance, so the progress meets the prepared value.
 */
using Tiptoe.Testing;

namespace Tiptoe.Game.Tests.App;

public class LevelProgressTests
{
    /// <summary>
    /// Stores the text raw, so values that are no valid count can be set up; null leaves the key
    /// unwritten, as in a new save.
    /// </summary>
    private static SaveLoadSystem StoreWith(string? level)
    {
        var (saves, _) = GameServices.Start();
        if (level != null)
        {
            saves.SetData(LevelProgress.KEY, level);
        }

        return saves;
    }

    /// <summary>
    /// A missing or empty value is a plain 0 without a warning. "99999999999" is beyond the int
    /// range and "-2" is a number but no count, so both give 0 with a warning.
    /// </summary>
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("", 0, false)]
    [InlineData("0", 0, false)]
    [InlineData("3", 3, false)]
    [InlineData("12", 12, false)]
    [InlineData("abc", 0, true)]
    [InlineData("2.5", 0, true)]
    [InlineData("99999999999", 0, true)]
    [InlineData("-2", 0, true)]
    public void PassedLevels_IsReadFromTheSave_Leniently(string? stored, int passed, bool warned)
    {
        using var w = new TestWorld();
        StoreWith(stored);

        var progress = LevelProgress.Instance!;

        Assert.Equal(passed, progress.PassedLevels);
        Assert.Equal(warned, w.Warnings.Any(m => m.Contains("\"level\"")));
        Assert.Empty(w.Errors);
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("-4")]
    public void An_UnreadableCount_StaysInTheSave_UntilAWinWritesARealOne(string stored)
    {
        using var w = new TestWorld();
        var saves = StoreWith(stored);
        var progress = LevelProgress.Instance!;

        // The unreadable text counts as 0, so 0 is no rise and nothing is written; 2 is a rise and
        // replaces the text.
        progress.SetPassedLevel(0);
        Assert.Equal(stored, saves.GetData(LevelProgress.KEY));

        progress.SetPassedLevel(2);
        Assert.Equal("2", saves.GetData(LevelProgress.KEY));
        Assert.Equal(2, progress.PassedLevels);
    }

    [Theory]
    [InlineData(3, 3, 3, false)]
    [InlineData(3, 1, 3, false)]
    [InlineData(3, 5, 5, true)]
    [InlineData(0, 1, 1, true)]
    public void SetPassedLevel_NeverLowersTheCount_AndWritesOnlyARise(int before, int won, int after, bool written)
    {
        using var w = new TestWorld();
        var saves = StoreWith(before.ToString());
        var progress = LevelProgress.Instance!;
        // The id changes with a write, which the count cannot show: writing 3 over 3 leaves the
        // same text. It is read after the set-up, whose own write must not count.
        var id = saves.GetData(SaveLoadSystem.ID_KEY);

        progress.SetPassedLevel(won);

        Assert.Equal(after, progress.PassedLevels);
        Assert.Equal(after.ToString(), saves.GetData(LevelProgress.KEY));
        Assert.Equal(written, saves.GetData(SaveLoadSystem.ID_KEY) != id);
    }

    [Fact]
    public void A_Rise_IsInThePreferencesAtOnce_ForTheNextLaunch()
    {
        using var w = new TestWorld();
        StoreWith(null);

        LevelProgress.Instance!.SetPassedLevel(4);
        // A second store shares no fields with the first, so it can find "4" only if the rise
        // already reached the preferences.
        var next = new SaveLoadSystem();
        next.Initialize();

        Assert.Equal("4", next.GetData(LevelProgress.KEY));
    }
}
