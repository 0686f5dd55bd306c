namespace Tiptoe.Engine.Navigation;

/// <summary>How a path query ended.</summary>
public enum NavPathStatus
{
    /// <summary>The path reaches the end point.</summary>
    Complete,

    /// <summary>The end cannot be reached; the path goes to the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start is not on the navigation mesh, or there is no mesh.</summary>
    Invalid,
}
