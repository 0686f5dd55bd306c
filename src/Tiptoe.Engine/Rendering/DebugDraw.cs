using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// World-space lines that engine systems add for the debug view (colliders, triggers, the navigation
/// mesh, agents' paths). The host draws them over the scene when the debug view is on, then clears them.
/// </summary>
public static class DebugDraw
{
    private static readonly List<DebugLine> LineList = new();

    /// <summary>Whether the debug view is on (F3 in the window); systems add lines only then.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Raised once per drawn frame while the view is on; systems add their lines from it.</summary>
    public static Events.CallbackList Collect { get; } = new();

    public static IReadOnlyList<DebugLine> Lines => LineList;

    public static void Line(Vector3 from, Vector3 to, Color color) => LineList.Add(new DebugLine(from, to, color));

    public static void Clear() => LineList.Clear();
}
