/// <summary>Whether a broadcast needs listeners.</summary>
public enum MessengerMode
{
    /// <summary>A broadcast without listeners does nothing.</summary>
    DONT_REQUIRE_LISTENER = 0,

    /// <summary>A broadcast without listeners is an error.</summary>
    REQUIRE_LISTENER = 1,
}
