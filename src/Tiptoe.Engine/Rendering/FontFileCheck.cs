using System.Buffers.Binary;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Checks a TrueType or OpenType font file's table directory before a native loader reads it: a loader
/// that trusts the directory reads past the end of a file cut short and takes the process down.
/// </summary>
public static class FontFileCheck
{
    private static readonly string[] Required = ["cmap", "head", "hhea", "hmtx"];

    /// <summary>What is wrong with the font in <paramref name="bytes"/>; null when its directory and tables lie within it.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12)
        {
            return $"it is {bytes.Length} bytes long, too short for a font";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u))
        {
            return "it does not start as a TrueType or OpenType font";
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(bytes[4..]);
        if (12 + (count * 16) > bytes.Length)
        {
            return $"its directory of {count} tables runs past the end of the file ({bytes.Length} bytes)";
        }

        var found = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = bytes.Slice(12 + (i * 16), 16);
            var tag = System.Text.Encoding.ASCII.GetString(record[..4]);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > bytes.Length)
            {
                return $"its table \"{tag}\" ({offset} + {length} bytes) runs past the end of the file ({bytes.Length} bytes): the file is cut short";
            }

            found.Add(tag);
        }

        var missing = Required.Where(t => !found.Contains(t)).ToList();
        return missing.Count == 0 ? null : $"it has no {string.Join(", ", missing)} table";
    }
}
