using System.Runtime.InteropServices;
using Tiptoe.Engine.Services;

namespace Tiptoe.Desktop;

/// <summary>
/// SIGTERM, SIGHUP and SIGINT (a log-out, a closed terminal, a service stop, Ctrl+C) end the run as
/// closing the window does: the loop finishes its frame, the game saves, the log is flushed and the exit
/// code is 0. A second signal while the first is still being handled ends the process at once.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private static int _received;
    private static Exception? _logged;
    private readonly List<PosixSignalRegistration> _registrations = new();

    private ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
    }

    /// <summary>Whether a signal asked the run to end; the loops read it after each frame.</summary>
    public static bool Received => Volatile.Read(ref _received) != 0;

    /// <summary>Handles the signals until disposed, and logs an exception nothing caught, with its stack, before the process ends.</summary>
    public static ShutdownSignals Install()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
            {
                LogCrash(exception);
            }
            else
            {
                Log.Error($"The game stopped on an error nothing handled: {e.ExceptionObject}");
            }

            Log.CloseFile();
        };
        return new ShutdownSignals();
    }

    /// <summary>
    /// Writes an exception nothing handled to the log, with its stack, once, and flushes the log. The
    /// launch calls it from an exception filter, which runs before the game's session is disposed (and
    /// closes the log file) on the way out; the process's last-chance handler calls it for other
    /// threads. Always false, so the exception goes on unhandled.
    /// </summary>
    internal static bool LogCrash(Exception exception)
    {
        if (Interlocked.Exchange(ref _logged, exception) != exception)
        {
            Log.Error($"The game stopped on an error nothing handled: {exception}");
            Log.Flush();
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
        {
            r.Dispose();
        }
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Exchange(ref _received, 1) != 0)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: the game saves and closes as when its window is closed");
    }
}
