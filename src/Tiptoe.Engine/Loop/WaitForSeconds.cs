namespace Tiptoe.Engine.Loop;

/// <summary>Yielded by a routine to wait for seconds of scaled game time (stands still at time scale 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
