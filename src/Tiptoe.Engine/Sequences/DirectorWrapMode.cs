namespace Tiptoe.Engine.Sequences;

/// <summary>What a director does when its sequence reaches its end.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stops (and raises its stopped notification).</summary>
    None,

    /// <summary>Stays on the last moment, still playing, until stopped.</summary>
    Hold,

    /// <summary>Starts again from the beginning.</summary>
    Loop,
}
