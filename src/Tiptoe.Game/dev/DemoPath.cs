using System.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Gives the <see cref="LineRenderer"/> on its object the points listed in the demo scene. Stands in
/// for <c>TutorialArrow</c>, whose guide line takes its points from a path query.
/// </summary>
public sealed class DemoPath : Behaviour
{
    /// <summary>The line's points in world space.</summary>
    public List<Vector3> points = new();

    protected override void OnStart() => GetComponent<LineRenderer>().SetPositions(points.ToArray());
}
