using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>The roots that absolute paths ("/Root/Child") of one file resolve against.</summary>
internal sealed class PathScope
{
    private readonly List<(string Name, SceneObject Root)> _roots = new();

    /// <summary>Adds a root under its name as written in the file; a prefab root renamed by its instance keeps answering to its file name.</summary>
    public void Add(SceneObject root) => _roots.Add((root.Name, root));

    /// <summary>The object a content path names, relative to <paramref name="owner"/> for "." and "..".</summary>
    public SceneObject? Resolve(string path, SceneObject? owner)
    {
        if (path == ".")
        {
            return owner;
        }

        if (path.StartsWith("./", StringComparison.Ordinal))
        {
            return owner?.Find(path[2..]);
        }

        if (path.StartsWith("..", StringComparison.Ordinal))
        {
            var current = owner;
            var rest = path;
            while (rest.StartsWith("..", StringComparison.Ordinal))
            {
                current = current?.Parent;
                rest = rest.Length > 2 && rest[2] == '/' ? rest[3..] : rest[2..];
            }

            return rest.Length == 0 ? current : current?.Find(rest);
        }

        var trimmed = path.TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var (name, root) in _roots)
        {
            if (name == rootName)
            {
                return slash < 0 ? root : root.Find(trimmed[(slash + 1)..]);
            }
        }

        return null;
    }
}
