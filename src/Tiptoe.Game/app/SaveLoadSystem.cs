using System.Globalization;
using System.Text.Json;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Storage;

/// <summary>
/// The save store: the whole persistent game state as one map of strings, kept as one compact JSON
/// object under the preference "key" with a save counter under "id".
/// </summary>
public class SaveLoadSystem : IGameService
{
    public const string KEY = "key";
    public const string ID_KEY = "id";

    /// <summary>Where an unreadable save text is kept: this prefix, then the time it was found.</summary>
    public const string UNREADABLE_KEY_PREFIX = "key.unreadable.";

    private Dictionary<string, string>? _saves;
    private int _saveID;

    public CallbackList onInitialized { get; } = new();

    /// <summary>True when no earlier save was adopted at load and nothing has been written since.</summary>
    public bool IsFirstGame { get; private set; }

    public void Initialize() => LoadData();

    /// <summary>The value under <paramref name="key"/>; absent when missing or before the store has loaded.</summary>
    public string? GetData(string key) => _saves != null && _saves.TryGetValue(key, out var value) ? value : null;

    /// <summary>Inserts or overwrites <paramref name="key"/> and writes the whole save at once.</summary>
    public void SetData(string key, string data)
    {
        _saves![key] = data;
        SaveData();
    }

    private void LoadData()
    {
        var stored = Preferences.Current.GetString(KEY);
        ChooseSave(new[] { null, stored });
        onInitialized.Invoke();
    }

    private void ChooseSave(string?[] saves)
    {
        foreach (var text in saves)
        {
            var map = Parse(text);
            if (map == null || !map.TryGetValue(ID_KEY, out var idText))
            {
                continue;
            }

            if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                KeepUnreadable(text!, $"its \"{ID_KEY}\" is not a whole number");
                continue;
            }

            if (id > _saveID)
            {
                _saves = map;
                _saveID = id;
            }
        }

        if (_saves == null)
        {
            _saves = new Dictionary<string, string>();
            IsFirstGame = true;
        }
    }

    private static Dictionary<string, string>? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Dictionary<string, string>();
        }

        try
        {
            return JsonSerializer.Deserialize<Dictionary<string, string>>(text) ?? throw new JsonException("the save is null");
        }
        catch (JsonException e)
        {
            KeepUnreadable(text, e.Message);
            return null;
        }
    }

    /// <summary>Keeps a save text that cannot be read under a key of its own, so a new game never silently destroys it.</summary>
    private static void KeepUnreadable(string text, string reason)
    {
        var prefs = Preferences.Current;

        // The same text found again at the next launch is kept once: copying it on every start would
        // grow the preferences file by the whole save each time.
        var kept = prefs.Keys.FirstOrDefault(k => k.StartsWith(UNREADABLE_KEY_PREFIX, StringComparison.Ordinal) && prefs.GetString(k) == text);
        if (kept != null)
        {
            Log.Error($"The saved game could not be read ({reason}); a new game starts and the old text is already kept under the preference \"{kept}\"");
            return;
        }

        var stamped = UNREADABLE_KEY_PREFIX + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var key = stamped;
        for (var n = 2; prefs.HasKey(key) && prefs.GetString(key) != text; n++)
        {
            key = stamped + "-" + n;
        }

        prefs.SetString(key, text);
        prefs.Save();
        Log.Error($"The saved game could not be read ({reason}); a new game starts and the old text is kept under the preference \"{key}\"");
    }

    private void SaveData()
    {
        _saveID++;
        _saves![ID_KEY] = _saveID.ToString(CultureInfo.InvariantCulture);
        Preferences.Current.SetString(KEY, JsonSerializer.Serialize(_saves, ReadableJson.Options));
        Preferences.Current.Save();
        if (IsFirstGame)
        {
            IsFirstGame = false;
        }
    }
}
