namespace Tiptoe.Engine.Scenes;

/// <summary>
/// A part of a scene object. Components are created by <see cref="SceneObject.AddComponent{T}"/> or by
/// the content loader, never with <c>new</c> on their own; they live as long as their object.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");

    /// <summary>The transform of the component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of the component's object.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether the component's object has been destroyed.</summary>
    public bool IsDestroyed => _sceneObject == null || _sceneObject.IsDestroyed;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>The first component of type <typeparamref name="T"/> on the same object; throws when there is none.</summary>
    public T GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on the same object, if any.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first component of type <typeparamref name="T"/> on the same object or null.</summary>
    public T? GetComponentOrNull<T>()
        where T : class => SceneObject.GetComponentOrNull<T>();

    /// <summary>Called once the component sits on its object, before any content values are set.</summary>
    internal virtual void OnAttached()
    {
    }

    /// <summary>
    /// Called once when the scene the component is in is activated, on inactive objects too, before any
    /// object comes alive: the place for the work a component would otherwise do the first time it is
    /// used in play (binding, buffers), so that using it later allocates nothing.
    /// </summary>
    internal virtual void Preload()
    {
    }

    /// <summary>
    /// Copies this component's content-settable state onto <paramref name="copy"/>; used when a
    /// template is cloned. The default copies fields by reflection.
    /// </summary>
    internal virtual void CopyTo(Component copy, Content.CloneMap map) => Content.FieldCopier.Copy(this, copy, map);

    public override string ToString() => _sceneObject == null ? GetType().Name : $"{_sceneObject.Path}:{GetType().Name}";
}
