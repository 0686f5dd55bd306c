using System.Diagnostics;
using System.Globalization;

namespace Tiptoe.Bench;

/// <summary>
/// The X display the report's window runs share: the one the report was started on, or a virtual
/// display (Xvfb) of its own for the whole report, so that every run meets the same setup and no run
/// pays for starting one. None when there is neither.
/// </summary>
internal sealed class Display : IDisposable
{
    private readonly Process? _server;

    private Display(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>Whether the report started the display itself.</summary>
    public bool IsVirtual => _server != null;

    public static Display? Open()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } current)
        {
            return new Display(current, null);
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            return null;
        }

        for (var number = 90; number < 120; number++)
        {
            // A lock left by a server that is gone is taken over by the new server; a live one is not.
            if (IsHeld($"/tmp/.X{number}-lock"))
            {
                continue;
            }

            // Its socket is as stale, and would pass for the new server's before that one listens.
            try
            {
                File.Delete($"/tmp/.X11-unix/X{number}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            var info = new ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", "1920x1080x24", "-nolisten", "tcp" })
            {
                info.ArgumentList.Add(a);
            }

            var server = Process.Start(info);
            if (server == null)
            {
                return null;
            }

            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < TimeSpan.FromSeconds(5) && !server.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{number}") && IsHeld($"/tmp/.X{number}-lock"))
                {
                    return new Display(":" + number.ToString(CultureInfo.InvariantCulture), server);
                }

                Thread.Sleep(20);
            }

            Stop(server);
            server.Dispose();
        }

        return null;
    }

    /// <summary>Whether the X lock file names a process that is still running.</summary>
    private static bool IsHeld(string lockFile)
    {
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            return !int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Asks the server to end, so that it removes its lock and socket; kills it only if it will not.</summary>
    private static void Stop(Process server)
    {
        if (server.HasExited)
        {
            return;
        }

        _ = Terminate(server.Id, SigTerm);
        if (!server.WaitForExit(2000))
        {
            server.Kill();
            server.WaitForExit(2000);
        }
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Terminate(int pid, int signal);

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }

        Stop(_server);
        _server.Dispose();
    }
}
