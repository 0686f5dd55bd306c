using Tiptoe.Desktop.Audio;
using Tiptoe.Desktop.Window;
using Tiptoe.Engine.Content;

namespace Tiptoe.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        Tiptoe.Engine.Diagnostics.StartupTimeline.Mark("main");
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage());
            return 0;
        }

        if (parsed.Error != null)
        {
            Console.Error.WriteLine($"Tiptoe: {parsed.Error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return CommandLine.UsageExitCode;
        }

        using var signals = ShutdownSignals.Install();
        return Run(parsed.Options!);
    }

    /// <summary>Lists the errors of content the game could not load, one indented line each.</summary>
    public static void ReportLoadErrors(IReadOnlyList<string> errors, TextWriter output)
    {
        output.WriteLine("Tiptoe: the content has errors:");
        foreach (var error in errors)
        {
            output.WriteLine("  " + error);
        }
    }

    private static int Run(LaunchOptions options) => Guarded(() => RunMode(options));

    private static int RunMode(LaunchOptions options)
    {
        if (options.Validate)
        {
            return HeadlessRunner.Validate(options, Console.Out);
        }

        if (options.ExportClips != null)
        {
            return ClipExporter.Run(GameSession.OpenContent(options.ContentDir).Root, options.ExportClips);
        }

        if (options.PlayPlan != null)
        {
            var plan = PlanPlayer.Open(options);
            return options.Headless ? PlanPlayer.RunHeadless(options, plan, Console.Out) : WindowHost.Run(options, plan);
        }

        return options.Headless ? HeadlessRunner.Run(options, Console.Out) : WindowHost.Run(options);
    }

    /// <summary>
    /// Runs a launch: the failures a person can mend become a message and an exit code; any other
    /// exception is logged with its stack while the game's log file is still open (the filter runs
    /// before the session on the way out is disposed), and goes on to end the process.
    /// </summary>
    internal static int Guarded(Func<int> launch)
    {
        try
        {
            return launch();
        }
        catch (GameSessionStartException e)
        {
            Console.Error.WriteLine($"Tiptoe: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        catch (PlanFormatException e)
        {
            Console.Error.WriteLine($"Tiptoe: {e.Message}");
            return CommandLine.UsageExitCode;
        }
        catch (ContentLoadException e)
        {
            ReportLoadErrors(e.Errors.Select(x => x.ToString()).ToList(), Console.Error);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tiptoe: {e.Message}");
            return 1;
        }
        catch (Exception e) when (ShutdownSignals.LogCrash(e))
        {
            // Never entered: the filter logs and declines.
            throw;
        }
    }
}
