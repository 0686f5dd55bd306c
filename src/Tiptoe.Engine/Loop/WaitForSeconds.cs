namespace Tiptoe.Engine.Loop;

/// <summary>Yielded by a routine to wait for seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>The seconds to wait; read when a routine yields the wait, so the engine yields one object again with a new time.</summary>
    public float Seconds { get; internal set; }
}
