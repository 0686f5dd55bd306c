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
            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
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
                if (File.Exists($"/tmp/.X11-unix/X{number}"))
                {
                    return new Display(":" + number.ToString(CultureInfo.InvariantCulture), server);
                }

                Thread.Sleep(20);
            }

            if (!server.HasExited)
            {
                server.Kill();
            }

            server.Dispose();
        }

        return null;
    }

    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_server == null)
        {
            return;
        }

        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit(2000);
        }

        _server.Dispose();
    }
}
