using System.Numerics;
using Tiptoe.Engine.Scenes;

/// <summary>A place a plan names: a scene object by its path, or a point on the floor (x, z).</summary>
public sealed class PlanTarget
{
    public PlanTarget(string? path, Vector2 point)
    {
        Path = path;
        Point = point;
    }

    /// <summary>The object's path in the scene ("/Items/Banana"); null for a point.</summary>
    public string? Path { get; }

    /// <summary>The point, when <see cref="Path"/> is null.</summary>
    public Vector2 Point { get; }

    /// <summary>Where the target is now, on the floor; null when the scene has no such object.</summary>
    public Vector2? Locate(Scene scene)
    {
        if (Path == null)
        {
            return Point;
        }

        var found = scene.FindPath(Path);
        return found == null ? null : new Vector2(found.Transform.Position.X, found.Transform.Position.Z);
    }

    public override string ToString() => Path ?? FormattableString.Invariant($"[{Point.X}, {Point.Y}]");
}
