using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>Maps the objects and components of a template to those of its copy while cloning.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of a template object, component or transform, or the reference itself when it points outside the template.</summary>
    public T Remap<T>(T original)
        where T : class => _map.TryGetValue(original, out var c) ? (T)c : original;

    public object? RemapObject(object? original) => original != null && _map.TryGetValue(original, out var c) ? c : original;

    public bool Contains(object original) => _map.ContainsKey(original);

    /// <summary>The copy of the template object <paramref name="original"/>, if it belongs to the template.</summary>
    public SceneObject? CopyOf(SceneObject original) => _map.TryGetValue(original, out var c) ? (SceneObject)c : null;
}
