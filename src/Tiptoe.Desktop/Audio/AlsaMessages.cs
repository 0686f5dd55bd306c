using System.Runtime.InteropServices;

namespace Tiptoe.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error lines off the console. On a machine without a sound card, libasound prints
/// some thirty lines while the device is probed; the game says once, in its log, that it runs silent.
/// </summary>
internal static unsafe class AlsaMessages
{
    /// <summary>Routes libasound's error lines to a handler that drops them; does nothing where there is no libasound.</summary>
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            snd_lib_error_set_handler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA on this machine: nothing would print anyway.
        }
    }

    // The handler is variadic in C; taking only the fixed arguments is safe where the caller cleans up.
    [UnmanagedCallersOnly]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
