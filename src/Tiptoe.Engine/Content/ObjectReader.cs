/*
 * Turns the JSON nodes of scene and prefab files into a tree of scene objects with their
 * components. Build handles one node and calls itself for children; a node with a "prefab" key
 * goes to BuildPrefabInstance, which builds the prefab's root through Build and then lays the
 * instance's own keys over it. Both paths end in ApplyBody, so placement, components and children
 * are read by the same code. Problems go to the shared LoadJob's error list and reading carries on
 * with whatever is usable. The caller adds a finished root to its PathScope and runs the job's
 * deferred references once the tree is complete.
 */
using System.Numerics;
using System.Text.Json;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>Builds scene objects from the object nodes of scene and prefab files.</summary>
internal sealed class ObjectReader
{
    /// <summary>
    /// Matched by exact case. "set" is listed although a plain object may not have it, because
    /// prefab instances check against the same list; Build rejects it with a message of its own.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "name", "active", "layer", "position", "rotation", "scale", "components", "children", "prefab", "set",
    };

    /// <summary>
    /// Keys of a component node that are not fields: AddComponents reads "type" and
    /// SetComponentFields reads "enabled" before its field loop.
    /// </summary>
    private static readonly HashSet<string> ComponentSkip = new(StringComparer.Ordinal) { "type", "enabled" };

    private readonly LoadJob _job;
    /// <summary>
    /// Prefabs being built at this moment, from the outermost inwards, not every prefab met so far.
    /// A path found here again means a prefab that leads back to itself.
    /// </summary>
    private readonly HashSet<string> _prefabStack = new(StringComparer.Ordinal);

    public ObjectReader(LoadJob job) => _job = job;

    /// <summary>Builds one node (and its subtree) under <paramref name="parent"/>; returns null when the node is unusable.</summary>
    public SceneObject? Build(JsonElement node, SceneObject? parent, string file, PathScope scope)
    {
        var parentPath = parent?.Path ?? string.Empty;
        if (node.ValueKind != JsonValueKind.Object)
        {
            _job.Errors.Add(new ContentError(file, parentPath, string.Empty, $"an object must be a JSON object, got {ValueReader.Kind(node)}"));
            return null;
        }

        // Tested before the name is read, since an instance may leave its name out while a plain
        // object may not.
        if (node.TryGetProperty("prefab", out var prefabEl))
        {
            return BuildPrefabInstance(node, prefabEl, parent, file, scope);
        }

        var name = ReadName(node, file, parentPath);
        var obj = new SceneObject(name);
        if (parent != null)
        {
            // Attached before the site below is made, because the site stores the object's path
            // once and every later error on this object reports that stored text.
            parent.AddChildQuiet(obj);
        }

        var site = new FieldSite(file, obj.Path, string.Empty, obj, scope);
        foreach (var p in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                _job.Error(site.WithField(p.Name), $"unknown key \"{p.Name}\" on an object (components go in \"components\")");
            }
            else if (p.Name == "set")
            {
                _job.Error(site.WithField("set"), "\"set\" belongs on a prefab instance");
            }
        }

        ApplyBody(node, obj, file, scope, site);
        return obj;
    }

    private SceneObject? BuildPrefabInstance(JsonElement node, JsonElement prefabEl, SceneObject? parent, string file, PathScope scope)
    {
        var parentPath = parent?.Path ?? string.Empty;
        if (prefabEl.ValueKind != JsonValueKind.String)
        {
            _job.Errors.Add(new ContentError(file, parentPath, "prefab", "expected a prefab path"));
            return null;
        }

        var prefabPath = prefabEl.GetString()!;
        // With A holding B and B holding A, the set is {A, B} when A comes up again, so Add
        // returns false and the recursion stops. This return sits outside the try: the finally
        // would otherwise remove the entry that the outer build of A still relies on.
        if (!_prefabStack.Add(prefabPath))
        {
            _job.Errors.Add(new ContentError(file, parentPath, "prefab", $"prefab \"{prefabPath}\" contains itself"));
            return null;
        }

        SceneObject? obj;
        try
        {
            var (prefabFile, root) = _job.Db.ReadPrefabNode(prefabPath, _job.Errors, file, parentPath);
            if (root == null)
            {
                return null;
            }

            // The prefab gets a scope of its own, so absolute paths written in it resolve against
            // its own root and not against the roots of the file that uses it.
            var prefabScope = new PathScope();
            obj = Build(root.Value, null, prefabFile, prefabScope);
            if (obj == null)
            {
                return null;
            }

            // The scope records the root's name at this call, so it must come before the
            // instance's rename below; otherwise paths in the prefab file that start with its root
            // name would no longer match.
            prefabScope.Add(obj);
        }
        finally
        {
            // Runs on the early returns too, so the same prefab can be used again by a sibling or
            // a later node.
            _prefabStack.Remove(prefabPath);
        }

        // Without a "name" key the object keeps the name from the prefab file.
        if (node.TryGetProperty("name", out _))
        {
            obj.Name = ReadName(node, file, parentPath);
        }

        if (parent != null)
        {
            parent.AddChildQuiet(obj);
        }

        // From here on errors and paths belong to the file that holds the instance, not to the
        // prefab file.
        var site = new FieldSite(file, obj.Path, string.Empty, obj, scope);
        foreach (var p in node.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                _job.Error(site.WithField(p.Name), $"unknown key \"{p.Name}\" on a prefab instance");
            }
        }

        // The prefab's own body was already applied inside Build. This second pass replaces only
        // the placement the instance gives, and adds its components and children to those already
        // there.
        ApplyBody(node, obj, file, scope, site);
        return obj;
    }

    /// <summary>Placement, then (on a prefab instance) overrides, then added components and children.</summary>
    private void ApplyBody(JsonElement node, SceneObject obj, string file, PathScope scope, FieldSite site)
    {
        ApplyPlacement(node, obj, site);
        if (node.TryGetProperty("prefab", out _) && node.TryGetProperty("set", out var overrides))
        {
            // Overrides go before the instance's own components and children, so their keys are
            // looked up among what the prefab brought and cannot pick up something this node adds.
            ApplyOverrides(overrides, obj, site);
        }

        if (node.TryGetProperty("components", out var comps))
        {
            AddComponents(comps, obj, site);
        }

        if (node.TryGetProperty("children", out var children))
        {
            AddChildren(children, obj, file, scope, site);
        }
    }

    private string ReadName(JsonElement node, string file, string parentPath)
    {
        if (node.TryGetProperty("name", out var nameEl) && nameEl.ValueKind == JsonValueKind.String && nameEl.GetString()!.Length > 0)
        {
            var name = nameEl.GetString()!;
            if (name.Contains('/') || name.Contains(':'))
            {
                // '/' separates the steps of an object path and ':' splits path from type in an
                // override key. The name is reported but still used, so the rest of the object is
                // read and checked as well.
                _job.Errors.Add(new ContentError(file, parentPath + "/" + name, "name", "a name cannot hold '/' or ':'"));
            }

            return name;
        }

        _job.Errors.Add(new ContentError(file, parentPath + "/?", "name", "every object needs a non-empty \"name\""));
        return "?";
    }

    /// <summary>
    /// A key that is absent or unreadable leaves the object's present value alone, which is how an
    /// instance keeps the prefab's placement.
    /// </summary>
    private void ApplyPlacement(JsonElement node, SceneObject obj, FieldSite site)
    {
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                obj.SetActiveQuiet(active.GetBoolean());
            }
            else
            {
                _job.Error(site.WithField("active"), "expected true or false");
            }
        }

        if (node.TryGetProperty("layer", out var layer))
        {
            // Layers are given by name only: a number or any other kind becomes -1 and gets the
            // same error as an unknown name.
            var n = layer.ValueKind == JsonValueKind.String ? LayerTable.Current.NameToLayer(layer.GetString()!) : -1;
            if (n < 0)
            {
                _job.Error(site.WithField("layer"), $"unknown layer {ValueReader.Show(layer)}");
            }
            else
            {
                obj.Layer = n;
            }
        }

        if (node.TryGetProperty("position", out var pos))
        {
            ReadSimple(pos, typeof(Vector3), site.WithField("position"), v =>
            {
                var p = (Vector3)v!;
                // The limit holds for each axis, not for the distance: (3, -7, 2) is judged by 7.
                if (Math.Max(Math.Abs(p.X), Math.Max(Math.Abs(p.Y), Math.Abs(p.Z))) > Physics.PhysicsLimits.MaxPosition)
                {
                    _job.Error(site.WithField("position"), $"{pos.GetRawText()} is farther than {Physics.PhysicsLimits.MaxPosition} from the origin");
                    return;
                }

                obj.Transform.LocalPosition = p;
            });
        }

        if (node.TryGetProperty("rotation", out var rot))
        {
            ReadSimple(rot, typeof(Quaternion), site.WithField("rotation"), v => obj.Transform.LocalRotation = (Quaternion)v!);
        }

        if (node.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                // A single number scales all axes alike: 2 becomes (2, 2, 2).
                ReadSimple(scale, typeof(float), site.WithField("scale"), v => SetScale(obj, scale, site, new Vector3((float)v!)));
            }
            else
            {
                ReadSimple(scale, typeof(Vector3), site.WithField("scale"), v => SetScale(obj, scale, site, (Vector3)v!));
            }
        }
    }

    private void SetScale(SceneObject obj, JsonElement el, FieldSite site, Vector3 s)
    {
        // Sizes are compared without their sign, so a mirrored axis of -2 counts as 2.
        if (Math.Max(Math.Abs(s.X), Math.Max(Math.Abs(s.Y), Math.Abs(s.Z))) > Physics.PhysicsLimits.MaxSize)
        {
            _job.Error(site.WithField("scale"), $"{el.GetRawText()} is larger than {Physics.PhysicsLimits.MaxSize}, the largest scale the physics can hold");
            return;
        }

        obj.Transform.LocalScale = s;
    }

    /// <summary>
    /// Calls assign at once, and only when the value was read; on failure the error is recorded and
    /// nothing is set.
    /// </summary>
    private void ReadSimple(JsonElement el, Type type, FieldSite site, Action<object?> assign)
    {
        if (ValueReader.TryReadSimple(el, type, out var value, out var error))
        {
            assign(value);
        }
        else
        {
            _job.Error(site, error ?? $"cannot read {type.Name}");
        }
    }

    private void AddComponents(JsonElement comps, SceneObject obj, FieldSite site)
    {
        if (comps.ValueKind != JsonValueKind.Array)
        {
            _job.Error(site.WithField("components"), "expected an array of components");
            return;
        }

        var index = 0;
        foreach (var c in comps.EnumerateArray())
        {
            // The index moves on even when an entry is rejected, so components[2] in an error is
            // the third entry in the file.
            var compSite = site.WithField($"components[{index++}]");
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
            {
                _job.Error(compSite, "a component is an object with a \"type\"");
                continue;
            }

            var typeName = typeEl.GetString()!;
            var type = TypeRegistry.Find(typeName, typeof(Component), out var error);
            if (type == null)
            {
                _job.Error(compSite, error!);
                continue;
            }

            Component component;
            try
            {
                // Accepts a non-public parameterless constructor too. An exception thrown inside
                // the constructor arrives wrapped, which is why the message below prefers the
                // inner one.
                component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
            {
                _job.Error(compSite, $"{typeName} cannot be created: {e.InnerException?.Message ?? e.Message}");
                continue;
            }

            obj.AddComponentQuiet(component);
            var fieldSite = new FieldSite(site.File, site.ObjectPath, string.Empty, obj, site.Scope);
            SetComponentFields(c, component, fieldSite, typeName);
        }
    }

    /// <summary>
    /// Shared by new components and prefab overrides. Only the keys present are written, so an
    /// override leaves the component's other fields as the prefab set them.
    /// </summary>
    private void SetComponentFields(JsonElement c, Component component, FieldSite site, string typeName)
    {
        if (c.TryGetProperty("enabled", out var enabled))
        {
            if (component is not Behaviour b)
            {
                _job.Error(site.WithField($"{typeName}.enabled"), $"{typeName} has no enabled flag");
            }
            else if (enabled.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                b.SetEnabledQuiet(enabled.GetBoolean());
            }
            else
            {
                _job.Error(site.WithField($"{typeName}.enabled"), "expected true or false");
            }
        }

        var fields = ContentFields.Of(component.GetType());
        foreach (var p in c.EnumerateObject())
        {
            if (ComponentSkip.Contains(p.Name))
            {
                continue;
            }

            var fieldSite = site.WithField($"{typeName}.{p.Name}");
            if (!fields.TryGetValue(p.Name, out var f))
            {
                _job.Error(fieldSite, $"{typeName} has no field \"{p.Name}\" that content can set");
                continue;
            }

            // Takes a setter instead of returning a value, so that a reference can be assigned
            // later, when the object it names exists.
            ValueReader.Read(p.Value, f.FieldType, fieldSite, _job, v => f.SetValue(component, v));
        }

        if (component is IContentChecked checkedComponent)
        {
            // Runs as soon as the keys are read, so a reference still waiting in the job is not
            // set yet. An overridden component is checked twice: with the prefab's values, then
            // with the overrides in place.
            checkedComponent.CheckContent((field, message) => _job.Error(site.WithField($"{typeName}.{field}"), message));
        }
    }

    private void AddChildren(JsonElement children, SceneObject obj, string file, PathScope scope, FieldSite site)
    {
        if (children.ValueKind != JsonValueKind.Array)
        {
            _job.Error(site.WithField("children"), "expected an array of objects");
            return;
        }

        foreach (var child in children.EnumerateArray())
        {
            // The result is not needed: Build attaches the child itself, and a null means the
            // error is already recorded and the next child can go on.
            Build(child, obj, file, scope);
        }
    }

    private void ApplyOverrides(JsonElement overrides, SceneObject root, FieldSite site)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            _job.Error(site.WithField("set"), "expected an object of \"path:Type\" keys");
            return;
        }

        foreach (var p in overrides.EnumerateObject())
        {
            var key = p.Name;
            // "Body/Arm:Light" splits into path "Body/Arm" and type "Light"; ":Light" gives an
            // empty path, which means the instance's root.
            var colon = key.LastIndexOf(':');
            var keySite = site.WithField($"set.{key}");
            if (colon < 0)
            {
                _job.Error(keySite, "an override key is \"path:Type\" (the path may be empty for the root)");
                continue;
            }

            var path = key[..colon];
            var typeName = key[(colon + 1)..];
            var target = path.Length == 0 ? root : root.Find(path);
            if (target == null)
            {
                _job.Error(keySite, $"the prefab has no object at \"{path}\"");
                continue;
            }

            var type = TypeRegistry.Find(typeName, typeof(Component), out var error);
            if (type == null)
            {
                _job.Error(keySite, error!);
                continue;
            }

            var component = target.GetComponent(type);
            if (component == null)
            {
                _job.Error(keySite, $"{target.Path} has no {typeName} component");
                continue;
            }

            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                _job.Error(keySite, "expected an object of field values");
                continue;
            }

            // Overrides are written in the scene, so their references resolve against the scene.
            SetComponentFields(p.Value, component, new FieldSite(site.File, target.Path, string.Empty, target, site.Scope), typeName);
        }
    }
}
