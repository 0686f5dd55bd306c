namespace Tiptoe.Content.Tests.Window;

/// <summary>
/// Where window tests get a display: the one the tests run under (DISPLAY, as CI's xvfb-run sets it),
/// else a virtual one started per run with xvfb-run; with neither, window tests are skipped.
/// </summary>
public static class VirtualDisplay
{
    /// <summary>Null when a display can be had; otherwise why not, as a skip reason.</summary>
    public static string? Unavailable =>
        HasDisplay || XvfbRun != null ? null : "no display and no xvfb-run: install Debian's xvfb, xauth and libgl1-mesa-dri to run the window tests";

    /// <summary>The command that starts a game run on a display (empty: run it directly).</summary>
    public static IReadOnlyList<string> Launcher =>
        HasDisplay ? Array.Empty<string>() : new[] { XvfbRun!, "-a", "-s", "-screen 0 1920x1080x24" };

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    private static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, "xvfb-run"))
            .FirstOrDefault(File.Exists);
}
