using System.Numerics;
using System.Text;
using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a layer, a transform, ordered components and ordered children.
/// An object made with <c>new</c> is detached (a template); it comes alive when it is put into a live
/// scene, with <see cref="Create"/>, <see cref="Instantiate(SceneObject, Transform?)"/> or by parenting it to a live object.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private readonly List<SceneObject> _children = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    /// <summary>Makes a detached object; it gets no hooks until it is placed in a live scene.</summary>
    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The layer number (0 to 31); names come from the layer table.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
            }

            _layer = value;
        }
    }

    public SceneObject? Parent { get; private set; }

    /// <summary>The scene this object's root belongs to; null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Whether the object itself is switched on.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether the object and all its ancestors are switched on.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Whether the object has been destroyed (at the end of the frame in which it was asked to be).</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsDestroyPending { get; private set; }

    /// <summary>Whether this object or an ancestor is being destroyed; nothing in such a subtree comes alive.</summary>
    internal bool IsDestroyPendingInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
            {
                if (o.IsDestroyPending)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether the object's scene is live (activated or kept across loads).</summary>
    public bool IsLive => Scene is { IsLive: true } && !IsDestroyed;

    public IReadOnlyList<Component> Components => _components;

    public IReadOnlyList<SceneObject> Children => _children;

    internal List<SceneObject> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>The path from the scene root, "/Root/Child".</summary>
    public string Path
    {
        get
        {
            var sb = new StringBuilder();
            Append(this, sb);
            return sb.ToString();

            static void Append(SceneObject o, StringBuilder sb)
            {
                if (o.Parent != null)
                {
                    Append(o.Parent, sb);
                }

                sb.Append('/').Append(o.Name);
            }
        }
    }

    /// <summary>Creates an empty object as a root of the active scene (or under <paramref name="parent"/>), alive at once.</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        obj.PlaceLive(parent);
        return obj;
    }

    /// <summary>Copies a template with its whole subtree and every component's fields and places the copy as the last child of <paramref name="parent"/> (or a root of the active scene).</summary>
    /// <remarks>References inside the template point into the copy; references outside stay as they are.</remarks>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = Content.Cloner.Clone(template);
        copy.PlaceLive(parent);
        return copy;
    }

    /// <summary>Copies a template and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Content.Cloner.Clone(template);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            copy.Transform.LocalPosition = parent.InverseTransformPoint(position);
            copy.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
        }

        copy.PlaceLive(parent);
        return copy;
    }

    /// <summary>Copies a component's object; returns the copy's component of the same type.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null)
        where T : Component
    {
        var copy = Instantiate(template.SceneObject, parent);
        var index = template.SceneObject.Components.ToList().IndexOf(template);
        return (T)copy.Components[index];
    }

    private void PlaceLive(Transform? parent)
    {
        if (parent != null)
        {
            SetParent(parent.SceneObject, keepWorldPlacement: false);
        }
        else
        {
            var scene = SceneManager.ActiveSceneOrNull ?? throw new InvalidOperationException("there is no active scene to place an object in");
            scene.AddRoot(this);
        }
    }

    /// <summary>Switches the object on or off; its behaviours and those of its children follow.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }

        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Keeps this object's root alive across scene loads, with its state.</summary>
    public void KeepAcrossLoads()
    {
        var root = this;
        while (root.Parent != null)
        {
            root = root.Parent;
        }

        var persistent = GameLoop.Current?.Scenes.Persistent ?? throw new InvalidOperationException("no game loop is running");
        if (root.Scene == persistent)
        {
            return;
        }

        root.Scene?.RemoveRoot(root);
        persistent.AddRoot(root);
    }

    /// <summary>Destroys the object and its subtree at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyPending || IsDestroyed)
        {
            return;
        }

        IsDestroyPending = true;
        var loop = GameLoop.Current;
        if (loop == null || !IsLive)
        {
            DestroyNow();
            return;
        }

        loop.QueueDestroy(this);
    }

    /// <summary>Destroys the object of a component (or the object itself) at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Destroy();

    /// <summary>Tears the subtree down now: disable and destroy hooks, then detach.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyPending = true;
        TeardownTree(this);
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        MarkDestroyed(this);

        static void TeardownTree(SceneObject o)
        {
            // Indexed: a hook may add a component or move a child away while the tree is walked.
            for (var i = 0; i < o._components.Count; i++)
            {
                if (o._components[i] is Behaviour b)
                {
                    b.Teardown();
                }
            }

            for (var i = 0; i < o._children.Count; i++)
            {
                var child = o._children[i];
                TeardownTree(child);
                i = o.NextChildIndex(i, child);
            }
        }

        static void MarkDestroyed(SceneObject o)
        {
            o.IsDestroyed = true;
            o.Scene = null;
            foreach (var child in o._children)
            {
                MarkDestroyed(child);
            }
        }
    }

    /// <summary>Moves the object under a new parent as its last child, or to the roots of its scene when null.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent && (parent != null || Scene != null))
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot parent {Path} under its own descendant {parent!.Path}");
            }
        }

        var worldPos = Transform.Position;
        var worldRot = Transform.Rotation;
        var oldScene = RootScene;

        if (Parent != null)
        {
            Parent._children.Remove(this);
        }
        else
        {
            Scene?.RemoveRoot(this);
        }

        Parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
            SetSceneTree(this, parent.RootScene);
        }
        else
        {
            var scene = oldScene ?? SceneManager.ActiveSceneOrNull;
            if (scene != null)
            {
                scene.AddRootWithoutRefresh(this);
            }
        }

        if (keepWorldPlacement)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        else
        {
            Transform.MarkDirty();
        }

        RefreshActive();
    }

    internal Scene? RootScene
    {
        get
        {
            var root = this;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            return root.Scene;
        }
    }

    internal static void SetSceneTree(SceneObject o, Scene? scene)
    {
        o.Scene = scene;
        foreach (var c in o._children)
        {
            SetSceneTree(c, scene);
        }
    }

    /// <summary>Recomputes the active-in-hierarchy flags of the subtree and brings every behaviour in line.</summary>
    internal void RefreshActive()
    {
        _activeInHierarchy = _activeSelf && (Parent == null || Parent._activeInHierarchy);
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b)
            {
                b.Refresh();
            }

            if (IsDestroyed)
            {
                return;
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            child.RefreshActive();
            i = NextChildIndex(i, child);
        }
    }

    /// <summary>
    /// Where a walk of the children goes on after visiting <paramref name="child"/> at <paramref name="index"/>:
    /// a hook may have moved it (or an earlier sibling) away, and then the next sibling sits at the index.
    /// </summary>
    private int NextChildIndex(int index, SceneObject child) =>
        index < _children.Count && _children[index] == child ? index : index - 1;

    /// <summary>Sets the active flag without running hooks; the loader uses it before the scene is live.</summary>
    internal void SetActiveQuiet(bool value)
    {
        _activeSelf = value;
        _activeInHierarchy = value && (Parent == null || Parent._activeInHierarchy);
    }

    public SceneObject GetChild(int index)
    {
        if (index < 0 || index >= _children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Path} has {_children.Count} children");
        }

        return _children[index];
    }

    /// <summary>The object at a slash-separated path relative to this object ("a/b/c"), or null; ".." steps up to the parent ("../sibling/child").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }

            var part = path.AsSpan(start, end - start);
            if (part.SequenceEqual(".."))
            {
                if (current.Parent == null)
                {
                    return null;
                }

                current = current.Parent;
            }
            else if (part.Length > 0)
            {
                SceneObject? next = null;
                foreach (var c in current._children)
                {
                    if (part.SequenceEqual(c.Name))
                    {
                        next = c;
                        break;
                    }
                }

                if (next == null)
                {
                    return null;
                }

                current = next;
            }

            start = end + 1;
        }

        return current;
    }

    /// <summary>Adds a component; on a live, active object its creation and enable hooks run at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of a type known at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component without running hooks; the loader uses it while building a scene.</summary>
    internal void AddComponentQuiet(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        c.OnAttached();
    }

    private void AttachComponent(Component c)
    {
        AddComponentQuiet(c);
        if (c is Behaviour b)
        {
            b.Refresh();
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/>; throws a clear error when there is none.</summary>
    public T GetComponent<T>()
        where T : class
    {
        if (TryGetComponent<T>(out var c))
        {
            return c;
        }

        throw new InvalidOperationException($"{Path} has no {typeof(T).Name} component");
    }

    public T? GetComponentOrNull<T>()
        where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        var c = GetComponentOrNull<T>();
        component = c!;
        return c != null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object, in order.</summary>
    public List<T> GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a descendant (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponentOrNull<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var c in _children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> in the subtree, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !o._activeInHierarchy)
            {
                return;
            }

            foreach (var c in o._components)
            {
                if (c is T t)
                {
                    list.Add(t);
                }
            }

            foreach (var child in o._children)
            {
                Collect(child, list, includeInactive);
            }
        }
    }

    /// <summary>The nearest component of type <typeparamref name="T"/> on this object or an ancestor, or null.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponentOrNull<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    internal void AddChildQuiet(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        child.Scene = Scene;
    }

    public override string ToString() => Path;
}
