namespace Tiptoe.Engine.Sequences;

/// <summary>What one director keeps of one track while it plays.</summary>
internal abstract class TrackPlayer
{
    /// <summary>Called when playing starts, before the first step.</summary>
    public virtual void Started()
    {
    }

    /// <summary>Moves the track from <paramref name="from"/> to <paramref name="to"/> seconds; events in (from, to] happen, and all of [0, to] on the first step (from &lt; 0).</summary>
    public abstract void Step(double from, double to);

    /// <summary>Playing ended: at the end (<paramref name="early"/> false) or by a stop.</summary>
    public virtual void Ended(bool early)
    {
    }

    /// <summary>Whether a keyed time falls in the step.</summary>
    protected static bool Crossed(double key, double from, double to) => key > from && key <= to;
}
