using System.Globalization;
using Tiptoe.Engine.Services;

/// <summary>How many levels the player has passed, kept in the save store under "level"; it never goes down.</summary>
public class LevelProgress : Singleton<LevelProgress>
{
    public const string KEY = "level";

    private SaveLoadSystem _saveLoadSystem = null!;

    public int PassedLevels { get; private set; }

    /// <summary>Records <paramref name="level"/> as passed when it is beyond the levels passed so far, and saves it at once.</summary>
    public void SetPassedLevel(int level)
    {
        if (PassedLevels >= level)
        {
            return;
        }

        PassedLevels = level;
        _saveLoadSystem.SetData(KEY, level.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed)
        {
            return;
        }

        _saveLoadSystem = ServiceLocator.GetService<SaveLoadSystem>();
        PassedLevels = Read(_saveLoadSystem.GetData(KEY));
    }

    /// <summary>
    /// The stored count, read leniently: text that is not a whole number counts as no level passed and a
    /// negative one as 0, each with a warning. The stored text itself stays until a win writes a new
    /// value, so a hand-edited save loses nothing by being opened.
    /// </summary>
    private static int Read(string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return 0;
        }

        if (!int.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
        {
            Log.Warning($"The saved \"{KEY}\" is not a whole number ({stored}); counting no level as passed");
            return 0;
        }

        if (level < 0)
        {
            Log.Warning($"The saved \"{KEY}\" is negative ({stored}); counting no level as passed");
            return 0;
        }

        return level;
    }
}
