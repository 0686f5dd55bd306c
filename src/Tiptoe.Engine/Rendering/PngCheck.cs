namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Whether a PNG file was written whole: it starts with the PNG signature and ends with the IEND chunk.
/// A writer that does not check its writes (a full disk) can report success for a file cut short.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    // The last chunk of every PNG: a zero length, "IEND" and its fixed checksum.
    private static readonly byte[] End = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Whether <paramref name="bytes"/> are a PNG with its start and its end.</summary>
    public static bool IsWhole(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= Signature.Length + End.Length && bytes.StartsWith(Signature) && bytes.EndsWith(End);

    /// <summary>Whether the file at <paramref name="path"/> is a whole PNG; false when it cannot be read.</summary>
    public static bool IsWholeFile(string path)
    {
        try
        {
            return IsWhole(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
