using Tiptoe.Engine.Collections;

namespace Tiptoe.Engine.Scenes;

/// <summary>A set of root objects loaded together; the active one is what the player sees.</summary>
public sealed class Scene
{
    private readonly RemovableList<SceneObject> _roots = new();

    public Scene(string name, int buildIndex = -1, string? path = null)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path ?? name;
    }

    public string Name { get; }

    /// <summary>The index in the build list; -1 for a scene outside it.</summary>
    public int BuildIndex { get; }

    /// <summary>The content path the scene was loaded from.</summary>
    public string Path { get; }

    /// <summary>Whether the scene has been activated and not yet replaced; only live scenes run hooks.</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The root named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in _roots)
        {
            if (r.Name == name)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>The object at an absolute path ("/Root/Child") or null.</summary>
    public SceneObject? FindPath(string path)
    {
        var trimmed = path.AsSpan().TrimStart('/');
        var slash = trimmed.IndexOf('/');
        var rootName = slash < 0 ? trimmed : trimmed[..slash];
        foreach (var r in _roots)
        {
            if (rootName.SequenceEqual(r.Name))
            {
                return slash < 0 ? r : r.Find(trimmed[(slash + 1)..].ToString());
            }
        }

        return null;
    }

    /// <summary>Adds a root object; in a live scene its behaviours come alive at once.</summary>
    public void AddRoot(SceneObject obj)
    {
        if (obj.Parent != null)
        {
            throw new InvalidOperationException($"{obj.Path} has a parent; only roots belong to a scene directly");
        }

        AddRootWithoutRefresh(obj);
        obj.RefreshActive();
    }

    internal void AddRootWithoutRefresh(SceneObject obj)
    {
        obj.Scene?.RemoveRoot(obj);
        _roots.Add(obj);
        SceneObject.SetSceneTree(obj, this);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Every component of type <typeparamref name="T"/> in the scene, in file order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        }

        return list;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}
