using System.Text;

namespace Tiptoe.Desktop.Window;

/// <summary>Code points of strings, the form raylib draws text from without copying it to native memory each frame.</summary>
internal static class TextRun
{
    public static int[] Codepoints(string text)
    {
        var list = new int[text.Length];
        var count = Decode(text, ref list);
        Array.Resize(ref list, count);
        return list;
    }

    /// <summary>Decodes <paramref name="text"/> into <paramref name="buffer"/> (grown when short); returns the count.</summary>
    public static int Decode(string text, ref int[] buffer)
    {
        if (buffer.Length < text.Length)
        {
            Array.Resize(ref buffer, Math.Max(text.Length, buffer.Length * 2));
        }

        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            buffer[count++] = rune.Value == '\r' ? ' ' : rune.Value;
        }

        return count;
    }

    /// <summary>Whether a code point may end a line when the text wraps.</summary>
    public static bool IsBreak(int codepoint) => codepoint == ' ' || codepoint == '\t' || codepoint == 0x200B || Rune.IsValid(codepoint) && Rune.GetUnicodeCategory(new Rune(codepoint)) == System.Globalization.UnicodeCategory.SpaceSeparator;
}
