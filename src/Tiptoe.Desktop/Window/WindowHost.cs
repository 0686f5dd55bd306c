namespace Tiptoe.Desktop.Window;

/// <summary>Runs the game in a native window.</summary>
internal static class WindowHost
{
    /// <summary>Opens the window, runs frames until it closes, and returns the process exit code.</summary>
    public static int Run(LaunchOptions options)
    {
        Console.Error.WriteLine("The window is not built yet; run with --headless.");
        return 1;
    }
}
