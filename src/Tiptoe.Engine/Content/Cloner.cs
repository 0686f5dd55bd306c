/*
 * Copies a template in two passes that share one map and one list of component pairs: the first
 * builds the whole tree with blank components, the second fills in their values.
 */
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>Copies a template object with its subtree; the copy is detached until it is placed.</summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject template)
    {
        var map = new CloneMap();
        var pairs = new List<(Component Original, Component Copy)>();
        var root = CopyTree(template, null, map, pairs);
        // Runs once the whole tree exists, so the map already covers later siblings and children;
        // during the walk, Remap would hand back the template's own object for those.
        foreach (var (original, copy) in pairs)
        {
            original.CopyTo(copy, map);
            if (original is Behaviour ob && copy is Behaviour cb)
            {
                cb.SetEnabledQuiet(ob.Enabled);
            }
        }

        return root;
    }

    private static SceneObject CopyTree(SceneObject o, SceneObject? parent, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(o.Name) { Layer = o.Layer };
        map.Add(o, copy);
        map.Add(o.Transform, copy.Transform);
        if (parent != null)
        {
            parent.AddChildQuiet(copy);
        }

        copy.SetActiveQuiet(o.ActiveSelf);
        copy.Transform.LocalPosition = o.Transform.LocalPosition;
        copy.Transform.LocalRotation = o.Transform.LocalRotation;
        copy.Transform.LocalScale = o.Transform.LocalScale;
        foreach (var c in o.Components)
        {
            // A non-public parameterless constructor is enough here; a component type with no
            // parameterless constructor throws MissingMethodException.
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.AddComponentQuiet(cc);
            map.Add(c, cc);
            pairs.Add((c, cc));
        }

        foreach (var child in o.Children)
        {
            CopyTree(child, copy, map, pairs);
        }

        return copy;
    }
}
