using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened at all. Raylib's window set-up ends the process with a
/// segmentation fault both when there is no display and when the driver cannot make an OpenGL 3.3
/// context (it goes on with a window that was never made), so the host asks the X server and GLX
/// itself first.
/// </summary>
internal static unsafe partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";
    private const string Glx = "libGL.so.1";
    private const int OpenAttempts = 5;
    private const int OpenRetryMilliseconds = 200;

    private static bool _xError;

    /// <summary>Null when a window with OpenGL 3.3 can be had; otherwise a message for the player.</summary>
    public static string? WhyNoWindow()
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

        IntPtr handle;
        try
        {
            // A busy display may turn a connection away now and then; one that is gone never answers.
            handle = XOpenDisplay(IntPtr.Zero);
            for (var attempt = 1; handle == IntPtr.Zero && attempt < OpenAttempts; attempt++)
            {
                Thread.Sleep(OpenRetryMilliseconds);
                handle = XOpenDisplay(IntPtr.Zero);
            }
        }
        catch (DllNotFoundException)
        {
            return $"the X11 client library ({X11}) is not installed, so no window can be opened; use --headless";
        }

        if (handle == IntPtr.Zero)
        {
            return $"the display {display} does not answer; use --headless to run without a window";
        }

        try
        {
            return CanMakeOpenGl33(handle)
                ? null
                : "the graphics driver cannot make an OpenGL 3.3 context, which the game needs to draw; update the driver, or install Mesa (libgl1-mesa-dri) for software drawing";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"OpenGL is not installed ({Glx}: {e.Message}); install the graphics driver, or Mesa's libgl1-mesa-dri";
        }
        finally
        {
            XCloseDisplay(handle);
        }
    }

    /// <summary>Makes (and drops) a core-profile 3.3 context as the window library will ask for it.</summary>
    private static bool CanMakeOpenGl33(IntPtr display)
    {
        int* configAttributes = stackalloc int[]
        {
            0x8012, 1, // GLX_X_RENDERABLE
            0x8010, 1, // GLX_DRAWABLE_TYPE: GLX_WINDOW_BIT
            0x8011, 1, // GLX_RENDER_TYPE: GLX_RGBA_BIT
            5, 1, // GLX_DOUBLEBUFFER
            0,
        };
        int count;
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), configAttributes, &count);
        if (configs == IntPtr.Zero || count == 0)
        {
            return false;
        }

        try
        {
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)GetGlxProc("glXCreateContextAttribsARB");
            if (create == null)
            {
                return false;
            }

            int* contextAttributes = stackalloc int[]
            {
                0x2091, 3, // GLX_CONTEXT_MAJOR_VERSION_ARB
                0x2092, 3, // GLX_CONTEXT_MINOR_VERSION_ARB
                0x9126, 1, // GLX_CONTEXT_PROFILE_MASK_ARB: core
                0,
            };

            // A refused context arrives as an X error, whose default handler would end the process.
            _xError = false;
            var previous = XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&OnXError);
            var context = create(display, *(IntPtr*)configs, IntPtr.Zero, 1, contextAttributes);
            XSync(display, 0);
            XSetErrorHandler(previous);
            if (context == IntPtr.Zero || _xError)
            {
                return false;
            }

            glXDestroyContext(display, context);
            return true;
        }
        finally
        {
            XFree(configs);
        }
    }

    private static IntPtr GetGlxProc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return glXGetProcAddressARB(p);
        }
    }

    [UnmanagedCallersOnly]
    private static int OnXError(IntPtr display, IntPtr errorEvent)
    {
        _xError = true;
        return 0;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Glx)]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, int* count);

    [LibraryImport(Glx)]
    private static partial IntPtr glXGetProcAddressARB(byte* name);

    [LibraryImport(Glx)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
