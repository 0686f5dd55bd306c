namespace Tiptoe.Engine.Loop;

/// <summary>
/// Callbacks due after seconds of real (unscaled) time, run on the frame loop after the updates.
/// For code without a behaviour of its own to run routines on (start-up, the ad network).
/// </summary>
public sealed class RealTimeTimers : EngineSystem
{
    private readonly List<(double Due, Action Callback)> _timers = new();

    /// <summary>Runs <paramref name="callback"/> on the frame loop once <paramref name="seconds"/> of real time have passed.</summary>
    public static void After(float seconds, Action callback)
    {
        var loop = GameLoop.Current ?? throw new InvalidOperationException("no game loop is running");
        loop.GetSystem<RealTimeTimers>()._timers.Add((Time.UnscaledElapsed + seconds, callback));
    }

    public int Pending => _timers.Count;

    public override void Update()
    {
        for (var i = 0; i < _timers.Count; i++)
        {
            var (due, callback) = _timers[i];
            if (Time.UnscaledElapsed + 1e-9 < due)
            {
                continue;
            }

            _timers.RemoveAt(i--);
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Services.Log.Error($"Exception in a timer callback: {e}");
            }
        }
    }
}
