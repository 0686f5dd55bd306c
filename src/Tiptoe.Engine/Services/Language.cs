namespace Tiptoe.Engine.Services;

/// <summary>
/// One language of the game: its name ("English"), its code ("en"), its phrases by name, and the plural
/// forms of the phrases that are counted words ("Views": one "View", other "Views").
/// </summary>
public sealed class Language
{
    private static readonly IReadOnlyDictionary<string, IReadOnlyDictionary<PluralCategory, string>> NoPlurals =
        new Dictionary<string, IReadOnlyDictionary<PluralCategory, string>>();

    public Language(
        string name,
        string code,
        IReadOnlyDictionary<string, string> phrases,
        IReadOnlyDictionary<string, IReadOnlyDictionary<PluralCategory, string>>? plurals = null)
    {
        Name = name;
        Code = code;
        Phrases = phrases;
        Plurals = plurals ?? NoPlurals;
    }

    public string Name { get; }

    public string Code { get; }

    /// <summary>Every phrase's text; a phrase with plural forms has its "other" form here (else its "many", else its first).</summary>
    public IReadOnlyDictionary<string, string> Phrases { get; }

    /// <summary>The plural forms of the phrases that have them.</summary>
    public IReadOnlyDictionary<string, IReadOnlyDictionary<PluralCategory, string>> Plurals { get; }
}
