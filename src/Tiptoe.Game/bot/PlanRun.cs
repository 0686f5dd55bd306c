using System.Diagnostics;
using Tiptoe.Engine.Controls;

/// <summary>Plays a plan to its end without a window, at a fixed frame duration.</summary>
public static class PlanRun
{
    /// <summary>The frame duration of a headless plan.</summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Plays <paramref name="plan"/> in the active level: each frame the bot's input is applied and
    /// <paramref name="tick"/> runs the frame. The bot's own time-outs end every plan; <paramref name="stop"/>,
    /// asked before each frame, ends it early as a player who gives up (the result says it was stopped).
    /// </summary>
    public static (PlanResult Result, TimeSpan Wall) Play(PlayPlan plan, Action<float> tick, float frameSeconds = FrameSeconds, Func<bool>? stop = null)
    {
        var wall = Stopwatch.StartNew();
        using var bot = new PlanBot(plan);
        while (true)
        {
            if (stop?.Invoke() == true)
            {
                bot.Stop();
            }

            var input = bot.NextFrame(frameSeconds);
            if (bot.Result != null)
            {
                Input.SetFrame(default);
                return (bot.Result, wall.Elapsed);
            }

            Input.SetFrame(input);
            tick(frameSeconds);
        }
    }
}
