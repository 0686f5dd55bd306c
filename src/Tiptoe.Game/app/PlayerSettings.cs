using Tiptoe.Engine.Events;
using Tiptoe.Engine.Storage;

/// <summary>
/// The player's switches from the settings panel, kept in the preferences as 0 or 1 (a missing or
/// unreadable value is off). Read them at each use: the values live in the current preferences, so a
/// new session's data folder is seen at once.
/// </summary>
public static class PlayerSettings
{
    public const string CAPTIONS_KEY = "captions";
    public const string HIGH_CONTRAST_CONE_KEY = "highContrastCone";

    /// <summary>Raised after any switch changed, once per change.</summary>
    public static readonly CallbackList onChangedEvent = new();

    /// <summary>Whether the sounds that matter are written at the bottom of the screen.</summary>
    public static bool Captions => Preferences.Current.GetInt(CAPTIONS_KEY, 0) == 1;

    /// <summary>Whether the Pro's vision cone is drawn with an outline and a pattern that read without colour.</summary>
    public static bool HighContrastCone => Preferences.Current.GetInt(HIGH_CONTRAST_CONE_KEY, 0) == 1;

    public static void SetCaptions(bool on) => Set(CAPTIONS_KEY, on);

    public static void SetHighContrastCone(bool on) => Set(HIGH_CONTRAST_CONE_KEY, on);

    /// <summary>Stores a switch and writes the preferences now: a setting is changed rarely and should outlive a crash.</summary>
    private static void Set(string key, bool on)
    {
        var value = on ? 1 : 0;
        if (Preferences.Current.GetInt(key, 0) == value)
        {
            return;
        }

        Preferences.Current.SetInt(key, value);
        Preferences.Current.Save();
        onChangedEvent.Invoke();
    }

    internal static void ResetForTests() => onChangedEvent.Clear();
}
