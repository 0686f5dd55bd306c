namespace Tiptoe.Engine.Services;

/// <summary>The result of the analytics service's dependency check; only <see cref="Available"/> (zero) means ready.</summary>
public enum AnalyticsStatus
{
    Available = 0,

    /// <summary>The analytics log cannot be written (the data folder is not writable).</summary>
    UnavailableStorage = 1,

    /// <summary>The check itself failed.</summary>
    UnavailableOther = 2,

    /// <summary>The check did not answer in time.</summary>
    TimedOut = 3,
}
