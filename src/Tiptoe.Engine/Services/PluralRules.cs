namespace Tiptoe.Engine.Services;

/// <summary>
/// Which plural form a whole number takes in a language, chosen by the language's code. The East Slavic
/// languages (ru, uk, be) have one, few and many; every other code counts as English does (one for
/// exactly 1, other for the rest).
/// </summary>
public static class PluralRules
{
    /// <summary>The form <paramref name="count"/> takes in the language with code <paramref name="languageCode"/>.</summary>
    public static PluralCategory Of(string languageCode, long count)
    {
        // The rules look at the digits, so a negative count takes the form of its size.
        var n = count < 0 ? (count == long.MinValue ? long.MaxValue : -count) : count;
        switch (languageCode)
        {
            case "ru":
            case "uk":
            case "be":
                var lastTwo = n % 100;
                var last = n % 10;
                if (last == 1 && lastTwo != 11)
                {
                    return PluralCategory.One;
                }

                if (last is >= 2 and <= 4 && lastTwo is < 12 or > 14)
                {
                    return PluralCategory.Few;
                }

                return PluralCategory.Many;
            default:
                return n == 1 ? PluralCategory.One : PluralCategory.Other;
        }
    }

    /// <summary>The form's name in the language files ("one"); null for a name that is none of them.</summary>
    public static PluralCategory? Parse(string name) => name switch
    {
        "zero" => PluralCategory.Zero,
        "one" => PluralCategory.One,
        "two" => PluralCategory.Two,
        "few" => PluralCategory.Few,
        "many" => PluralCategory.Many,
        "other" => PluralCategory.Other,
        _ => null,
    };
}
