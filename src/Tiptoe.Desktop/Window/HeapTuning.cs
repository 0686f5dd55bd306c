using System.Runtime.InteropServices;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Keeps glibc from handing freed heap back to the system after every large free. Mesa's software
/// renderer frees and reallocates big buffers each frame, and with the default threshold glibc trims
/// the heap top each time: about a seventh of a frame went to that.
/// </summary>
internal static partial class HeapTuning
{
    private const int TrimThresholdParameter = -1;
    private const int TrimThresholdBytes = 256 << 20;

    /// <summary>Raises the trim threshold; does nothing off glibc. Call before the window opens.</summary>
    public static void RaiseTrimThreshold()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(TrimThresholdParameter, TrimThresholdBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such setting and nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
