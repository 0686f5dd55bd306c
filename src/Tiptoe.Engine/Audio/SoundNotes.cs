using System.Globalization;

namespace Tiptoe.Engine.Audio;

/// <summary>
/// Reads the note text of a voice into its tokens, with the recipe's named patterns put in place:
/// <c>"@verse"</c> plays the pattern "verse", <c>"@verse*3"</c> plays it three times in a row, and a
/// pattern may name other patterns. "|" bar marks are dropped.
/// </summary>
internal static class SoundNotes
{
    /// <summary>How deep patterns may name patterns; deeper is taken for a pattern naming itself.</summary>
    public const int MaxDepth = 8;

    /// <summary>
    /// Adds the tokens of <paramref name="notes"/> to <paramref name="tokens"/>; false, with the reason in
    /// <paramref name="error"/>, when a pattern is unknown, they nest too deep, or there would be more than
    /// <paramref name="maxTokens"/>.
    /// </summary>
    public static bool TryExpand(string notes, IReadOnlyDictionary<string, string>? patterns, int maxTokens, List<string> tokens, out string error)
    {
        error = string.Empty;
        var work = 0;
        return Expand(notes, patterns, maxTokens, tokens, 0, ref work, ref error);
    }

    private static bool Expand(string notes, IReadOnlyDictionary<string, string>? patterns, int maxTokens, List<string> tokens, int depth, ref int work, ref string error)
    {
        foreach (var token in notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            // Counts references too, so patterns of nothing but other patterns cannot spin for ever.
            if (tokens.Count >= maxTokens || ++work > 4 * maxTokens)
            {
                error = $"plays more than {maxTokens} notes";
                return false;
            }

            if (token == "|")
            {
                continue;
            }

            if (token[0] != '@')
            {
                tokens.Add(token);
                continue;
            }

            var star = token.IndexOf('*');
            var name = star < 0 ? token[1..] : token[1..star];
            var times = 1;
            if (star >= 0 && (!int.TryParse(token.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > SoundRecipeLimits.MaxRepeat))
            {
                error = $"'{token}' needs a count of 1 to {SoundRecipeLimits.MaxRepeat} after '*'";
                return false;
            }

            if (patterns == null || !patterns.TryGetValue(name, out var body) || body == null)
            {
                error = $"'{token}' names no pattern of the recipe's \"patterns\"";
                return false;
            }

            if (depth >= MaxDepth)
            {
                error = $"'{token}': patterns name patterns more than {MaxDepth} deep (does one name itself?)";
                return false;
            }

            for (var r = 0; r < times; r++)
            {
                if (++work > 4 * maxTokens)
                {
                    error = $"plays more than {maxTokens} notes";
                    return false;
                }

                if (!Expand(body, patterns, maxTokens, tokens, depth + 1, ref work, ref error))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
