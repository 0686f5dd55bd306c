using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Raylib's log, printed as raylib prints it, with one line watched for: when GLFW cannot start
/// (the display would not take one more connection, moments after the probe found it answering),
/// raylib goes on with no window and crashes. The game says so and exits with one before that.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>What the player reads when the display refused the window; the window tests look for it.</summary>
    public const string DisplayRefused = "refused the window";

    private const string GlfwFailed = "GLFW: Failed to initialize GLFW";

    /// <summary>Sends raylib's messages through <see cref="OnMessage"/> from now on.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
        Console.Out.WriteLine($"{Prefix((TraceLogLevel)level)}{text}");
        if (text == GlfwFailed)
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            Console.Out.Flush();
            Console.Error.WriteLine($"Tiptoe: the display {display} {DisplayRefused} (it answered a moment before); start the game again, or use --headless to run without a window");
            Console.Error.Flush();
            Environment.Exit(1);
        }
    }

    private static string Prefix(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "TRACE: ",
        TraceLogLevel.Debug => "DEBUG: ",
        TraceLogLevel.Info => "INFO: ",
        TraceLogLevel.Warning => "WARNING: ",
        TraceLogLevel.Error => "ERROR: ",
        TraceLogLevel.Fatal => "FATAL: ",
        _ => string.Empty,
    };
}
