using System.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Testing;

/// <summary>Values written into scene-JSON fragments: paths to objects a test already has, vectors.</summary>
public static class Fragment
{
    /// <summary>The content path of <paramref name="o"/>, quoted: <c>"/Pro/ViewCone"</c>.</summary>
    public static string Path(SceneObject o) => $"\"{o.Path}\"";

    /// <summary>The quoted content path of the object <paramref name="c"/> is on.</summary>
    public static string Path(Component c) => Path(c.SceneObject);

    /// <summary>Quoted paths separated by commas, to go between the brackets of a list field.</summary>
    public static string Paths(IEnumerable<SceneObject> objects) => string.Join(", ", objects.Select(Path));

    /// <inheritdoc cref="Paths(IEnumerable{SceneObject})"/>
    public static string Paths(IEnumerable<Component> components) => Paths(components.Select(c => c.SceneObject));

    /// <summary>A vector as a JSON array: <c>[1, 0, 2.5]</c>.</summary>
    public static string Vector(Vector3 v) => $"[{v.X}, {v.Y}, {v.Z}]";
}
