using System.Diagnostics;
using Tiptoe.Engine.Content;

namespace Tiptoe.Content.Tests;

/// <summary>Runs the built game (Tiptoe.Desktop.dll beside the tests) as its own process.</summary>
public static class GameProcess
{
    /// <summary>The game's words for a display that would not take its window (a busy virtual display, not a fault of the game).</summary>
    public const string DisplayRefused = "refused the window";

    /// <summary>The repository's content folder, found upwards from the tests.</summary>
    public static string RepositoryContent =>
        ContentDatabase.FindContentRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content/build.json above " + AppContext.BaseDirectory);

    /// <summary>Runs the game with <paramref name="args"/> and waits for it; a run that hangs is killed and fails the test.</summary>
    public static Result Run(params string[] args) => RunWithEnvironment(new Dictionary<string, string>(), args);

    /// <summary>Runs the game with <paramref name="workingDirectory"/> as its current folder.</summary>
    public static Result RunIn(string workingDirectory, params string[] args) =>
        RunUnder(Array.Empty<string>(), new Dictionary<string, string?>(), args, workingDirectory);

    /// <summary>The repository's root (the folder of Tiptoe.sln), found upwards from the tests.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Tiptoe.sln")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("no Tiptoe.sln above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>Copies a folder (a content folder to break a copy of), leaving out the subfolder <paramref name="skip"/> if given.</summary>
    public static void CopyFolder(string from, string to, string? skip = null)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (skip != null && relative.StartsWith(skip + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Runs the game with extra environment variables.</summary>
    public static Result RunWithEnvironment(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        RunUnder(Array.Empty<string>(), environment.ToDictionary(e => e.Key, e => (string?)e.Value), args);

    /// <summary>
    /// Runs the game through <paramref name="launcher"/> (a command and its arguments that starts the
    /// rest, such as xvfb-run), with extra environment variables; a variable set to null is removed.
    /// </summary>
    public static Result RunUnder(IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunUnder(launcher, environment, args, AppContext.BaseDirectory);

    /// <summary>As <see cref="RunUnder(IReadOnlyList{string}, IReadOnlyDictionary{string, string?}, string[])"/>, but a refused window is the run's outcome, not a reason to run again.</summary>
    public static Result RunUnderTakingARefusedWindow(IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunUnder(launcher, environment, args, AppContext.BaseDirectory, againWhenRefused: false);

    private static Result RunUnder(IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, string[] args, string workingDirectory, bool againWhenRefused = true)
    {
        // A run is made again, at most twice, when what failed was around the game rather than the game:
        // a display busy with other tests' windows turned the window away (the game says so), or
        // xvfb-run, started for this run alone, failed at its own set-up or clean-up and hid the game's exit code.
        var result = RunOnce(launcher, environment, args, workingDirectory);
        for (var attempt = 1; attempt < 3 && FailedAroundTheGame(result, againWhenRefused); attempt++)
        {
            Thread.Sleep(500);
            result = RunOnce(launcher, environment, args, workingDirectory);
        }

        return result;
    }

    private static bool FailedAroundTheGame(Result result, bool refusedWindow) =>
        result.Stderr.Contains("xvfb-run: error:", StringComparison.Ordinal) ||
        (refusedWindow && result.Stderr.Contains(DisplayRefused, StringComparison.Ordinal));

    private static Result RunOnce(IReadOnlyList<string> launcher, IReadOnlyDictionary<string, string?> environment, string[] args, string workingDirectory)
    {
        var start = new ProcessStartInfo(launcher.Count > 0 ? launcher[0] : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        for (var i = 1; i < launcher.Count; i++)
        {
            start.ArgumentList.Add(launcher[i]);
        }

        if (launcher.Count > 0)
        {
            start.ArgumentList.Add(DotnetHost());
        }

        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tiptoe.Desktop.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // A run must never fall back to the real player's data folder.
        start.Environment.Remove("TIPTOE_DATA_DIR");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tiptoe-tests-xdg");
        foreach (var (name, value) in environment)
        {
            if (value == null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();

        // A guard against a hang, not a measure of speed.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit: Tiptoe.Desktop {string.Join(' ', args)}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>How a run ended.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }
}
