using Tiptoe.Desktop.Audio;
using Tiptoe.Desktop.Window;
using Tiptoe.Engine.Content;

namespace Tiptoe.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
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

    private static int Run(LaunchOptions options)
    {
        try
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
    }
}
