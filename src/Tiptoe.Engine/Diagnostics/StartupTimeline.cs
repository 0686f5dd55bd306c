using System.Diagnostics;
using System.Globalization;

namespace Tiptoe.Engine.Diagnostics;

/// <summary>
/// Marks along the way from the process start to the first frame, printed on standard error when
/// <c>TIPTOE_STARTUP_TIMELINE</c> is set: where a slow start-up spends its time.
/// </summary>
public static class StartupTimeline
{
    private static readonly bool Enabled = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TIPTOE_STARTUP_TIMELINE"));
    private static readonly DateTime ProcessStart = Enabled ? Process.GetCurrentProcess().StartTime : default;

    /// <summary>Prints <paramref name="what"/> with the milliseconds since the process started, when the timeline is on.</summary>
    public static void Mark(string what)
    {
        if (Enabled)
        {
            var ms = (DateTime.Now - ProcessStart).TotalMilliseconds;
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {ms,7:0.0} ms  {what}"));
        }
    }
}
