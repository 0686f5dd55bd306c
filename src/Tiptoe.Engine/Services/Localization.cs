using System.Text.Json;
using Tiptoe.Engine.Events;

namespace Tiptoe.Engine.Services;

/// <summary>
/// Languages from content/i18n (one file each: { "name", "code", "phrases" }), the current language,
/// and translation of phrase names. A phrase is a text, or for a word counted after a number an object
/// of its plural forms (<c>{ "one": "просмотр", "few": "просмотра", "many": "просмотров" }</c>, the forms
/// of <see cref="PluralCategory"/>), which <see cref="Translate(string, long)"/> chooses between. The
/// current language is remembered in language.json in the data folder; on the very first launch it
/// follows the system locale (Russian for "ru…", else English).
/// </summary>
public sealed class Localization
{
    private readonly List<Language> _languages = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly string? _settingsFile;

    public Localization(IEnumerable<Language> languages, string? settingsFile = null, string? systemLocale = null)
    {
        _languages.AddRange(languages);
        _settingsFile = settingsFile;
        Current = PickAtLaunch(systemLocale ?? SystemLocale());
    }

    /// <summary>The service of the running game.</summary>
    public static Localization Instance { get; set; } = CreateDefault();

    /// <summary>The service before any language file is read: English with no texts.</summary>
    public static Localization CreateDefault() => new(new[] { new Language("English", "en", new Dictionary<string, string>()) });

    /// <summary>The languages, in the order of their files.</summary>
    public IReadOnlyList<Language> Languages => _languages;

    /// <summary>The current language.</summary>
    public Language Current { get; private set; }

    /// <summary>Raised after the current language changed.</summary>
    public CallbackList LanguageChanged { get; } = new();

    /// <summary>Reads every language file of a folder; a broken file is logged and skipped, and named in <paramref name="errors"/> when given.</summary>
    public static List<Language> ReadFolder(string folder, IList<string>? errors = null)
    {
        var list = new List<Language>();
        if (!Directory.Exists(folder))
        {
            return list;
        }

        foreach (var file in Directory.EnumerateFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), Content.JsonFile.Options);
                var root = doc.RootElement;
                var phrases = new Dictionary<string, string>(StringComparer.Ordinal);
                var plurals = new Dictionary<string, IReadOnlyDictionary<PluralCategory, string>>(StringComparer.Ordinal);
                foreach (var p in root.GetProperty("phrases").EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Object)
                    {
                        var forms = ReadPluralForms(p);
                        plurals[p.Name] = forms;
                        phrases[p.Name] = PlainForm(forms);
                    }
                    else
                    {
                        phrases[p.Name] = p.Value.GetString() ?? string.Empty;
                    }
                }

                list.Add(new Language(root.GetProperty("name").GetString()!, root.GetProperty("code").GetString()!, phrases, plurals));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                Log.Error($"Language file {file} could not be read: {e.Message}");
                errors?.Add($"i18n/{Path.GetFileName(file)}: {e.Message}");
            }
        }

        return list;
    }

    /// <summary>
    /// Puts languages read again (edited files) in place of these, keeping the current language by its
    /// name when it is still there, and tells every text to translate itself again.
    /// </summary>
    public void ReplaceLanguages(IEnumerable<Language> languages)
    {
        var current = Current.Name;
        _languages.Clear();
        _languages.AddRange(languages);
        if (_languages.Count == 0)
        {
            _languages.Add(new Language("English", "en", new Dictionary<string, string>()));
        }

        _reportedMissing.Clear();
        Current = _languages.FirstOrDefault(l => l.Name == current) ?? _languages[0];
        LanguageChanged.Invoke();
    }

    /// <summary>Makes the language named <paramref name="name"/> ("English", "Russian") current; an unknown name changes nothing and returns false.</summary>
    public bool SetCurrentLanguage(string name)
    {
        var language = _languages.FirstOrDefault(l => l.Name == name);
        if (language == null)
        {
            Log.Warning($"No language named \"{name}\"");
            return false;
        }

        if (language == Current)
        {
            return true;
        }

        Current = language;
        Remember();
        LanguageChanged.Invoke();
        return true;
    }

    /// <summary>The phrase in the current language; an unknown phrase gives its name (logged once).</summary>
    public string Translate(string phrase)
    {
        if (Current.Phrases.TryGetValue(phrase, out var text))
        {
            return text;
        }

        if (_reportedMissing.Add(Current.Code + "/" + phrase))
        {
            Log.Warning($"No {Current.Name} text for the phrase \"{phrase}\"");
        }

        return phrase;
    }

    /// <summary>
    /// The form of a counted phrase that goes after <paramref name="count"/> in the current language
    /// ("просмотр" after 21, "просмотра" after 3, "просмотров" after 5). The language's rule picks the
    /// form; a form the file does not give falls back to what the phrase reads as without a count (its
    /// "other", else its "many"). A phrase without plural forms is translated as
    /// <see cref="Translate(string)"/> does.
    /// </summary>
    public string Translate(string phrase, long count)
    {
        if (!Current.Plurals.TryGetValue(phrase, out var forms))
        {
            return Translate(phrase);
        }

        return forms.TryGetValue(PluralRules.Of(Current.Code, count), out var text) ? text : Current.Phrases[phrase];
    }

    private static Dictionary<PluralCategory, string> ReadPluralForms(JsonProperty phrase)
    {
        var forms = new Dictionary<PluralCategory, string>();
        foreach (var form in phrase.Value.EnumerateObject())
        {
            var category = PluralRules.Parse(form.Name)
                ?? throw new InvalidOperationException($"the phrase \"{phrase.Name}\" has a plural form \"{form.Name}\"; the forms are zero, one, two, few, many and other");
            if (form.Value.ValueKind != JsonValueKind.String)
            {
                throw new InvalidOperationException($"the phrase \"{phrase.Name}\" has a plural form \"{form.Name}\" that is no text");
            }

            forms[category] = form.Value.GetString()!;
        }

        if (forms.Count == 0)
        {
            throw new InvalidOperationException($"the phrase \"{phrase.Name}\" has no plural forms");
        }

        return forms;
    }

    /// <summary>What a counted phrase reads as without a count: its "other" form, else its "many", else any.</summary>
    private static string PlainForm(Dictionary<PluralCategory, string> forms) =>
        forms.TryGetValue(PluralCategory.Other, out var other) ? other
        : forms.TryGetValue(PluralCategory.Many, out var many) ? many
        : forms.Values.First();

    private Language PickAtLaunch(string locale)
    {
        if (_languages.Count == 0)
        {
            _languages.Add(new Language("English", "en", new Dictionary<string, string>()));
        }

        var remembered = ReadRemembered();
        var chosen = remembered != null ? _languages.FirstOrDefault(l => l.Name == remembered) : null;
        if (chosen != null)
        {
            return chosen;
        }

        var name = locale.StartsWith("ru", StringComparison.OrdinalIgnoreCase) ? "Russian" : "English";
        return _languages.FirstOrDefault(l => l.Name == name) ?? _languages[0];
    }

    private string? ReadRemembered()
    {
        if (_settingsFile == null || !File.Exists(_settingsFile))
        {
            return null;
        }

        try
        {
            using var doc = JsonDocument.Parse(Storage.DataFile.ReadText(_settingsFile));
            return doc.RootElement.GetProperty("language").GetString();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Language setting {_settingsFile} could not be read: {e.Message}");
            return null;
        }
    }

    private void Remember()
    {
        if (_settingsFile == null)
        {
            return;
        }

        try
        {
            var temp = _settingsFile + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Dictionary<string, string> { ["language"] = Current.Name }));
            File.Move(temp, _settingsFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The choice still holds for this run; only remembering it failed.
            Log.Warning($"Language setting not saved: {e.Message}");
        }
    }

    /// <summary>The system locale from the environment (LC_ALL, LC_MESSAGES, LANG), "en" when none is set.</summary>
    public static string SystemLocale()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v) && v != "C" && v != "POSIX")
            {
                return v;
            }
        }

        return "en";
    }
}
