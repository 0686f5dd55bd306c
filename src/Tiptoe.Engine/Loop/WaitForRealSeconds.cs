namespace Tiptoe.Engine.Loop;

/// <summary>Yielded by a routine to wait for seconds of real time, whatever the time scale.</summary>
public sealed class WaitForRealSeconds
{
    public WaitForRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
