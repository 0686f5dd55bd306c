namespace Tiptoe.Desktop.Audio;

/// <summary>Writes every sound clip of the content as a WAV file (--export-clips DIR).</summary>
internal static class ClipExporter
{
    /// <summary>Returns the process exit code.</summary>
    public static int Run(string contentRoot, string folder)
    {
        Console.Error.WriteLine("Sound clips are not built yet.");
        return 1;
    }
}
