using System.Runtime.InteropServices;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened at all. Raylib's window set-up ends the process with a
/// segmentation fault when there is no display, so the host asks the X server itself first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display answers; otherwise a message for the player.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display: DISPLAY is not set (under Wayland, run the game through Xwayland); use --headless to run without a window"
                : "no display to open a window on (DISPLAY is not set); use --headless to run without a window, or xvfb-run for a virtual display";
        }

        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            if (handle == IntPtr.Zero)
            {
                return $"the display {display} does not answer; use --headless to run without a window";
            }

            XCloseDisplay(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            // Without Xlib the window library cannot talk to X either.
            return "the X11 client library (libX11.so.6) is not installed, so no window can be opened; use --headless";
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
