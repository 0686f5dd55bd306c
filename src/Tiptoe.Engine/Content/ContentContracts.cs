/*
 * Compares loaded content with what attributes on component, state behaviour and asset types
 * demand, and appends a content error for each mismatch instead of throwing. CheckObjects walks
 * object trees, checks animator names and field minimums, and records every component type it
 * meets in a set the caller owns. CheckLayers reads that set, so it has to run after the last
 * CheckObjects call or it misses types. CheckAssets stands apart and needs only the loaded assets.
 */
using System.Collections;
using System.Reflection;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>
/// Checks loaded content against the names code declares it relies on: the animator parameters and
/// states of <see cref="AnimatorNamesAttribute"/>, the layers of <see cref="RequiresLayersAttribute"/>
/// and the fields of <see cref="EveryFieldRequiredAttribute"/> assets. A name code uses but content
/// lacks would otherwise fail silently (an unknown parameter sets nothing) or only when it is reached.
/// </summary>
internal static class ContentContracts
{
    /// <summary>
    /// DeclaredOnly limits a lookup to one class, so users of these flags climb the base types
    /// themselves; that also reaches private fields of base classes, which reflection on a derived
    /// type leaves out.
    /// </summary>
    private const BindingFlags AnyInstanceField = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Checks the animator names of every component in the trees of <paramref name="roots"/>, read from <paramref name="file"/>.</summary>
    /// <param name="file">The scene or prefab file, for the errors.</param>
    /// <param name="roots">The loaded objects of the file.</param>
    /// <param name="errors">Where each missing name is added.</param>
    /// <param name="used">Collects the component types met, for <see cref="CheckLayers"/>.</param>
    public static void CheckObjects(string file, IEnumerable<SceneObject> roots, List<ContentError> errors, HashSet<Type> used)
    {
        foreach (var root in roots)
        {
            Visit(root);
        }

        // Goes depth first, an object before its children, and does not test whether an object is
        // active, so switched-off branches are checked too.
        void Visit(SceneObject o)
        {
            foreach (var component in o.Components)
            {
                var type = component.GetType();
                // Recorded even when the type declares no animator names, because CheckLayers
                // looks for a different attribute on it.
                used.Add(type);
                // A subclass is held to the names its base class declares, and one type may carry
                // several of these attributes, each checked by itself.
                foreach (var names in type.GetCustomAttributes<AnimatorNamesAttribute>(inherit: true))
                {
                    CheckComponent(file, o, component, names, errors);
                }

                CheckMinimums(file, o, component, errors);
            }

            foreach (var child in o.Children)
            {
                Visit(child);
            }
        }
    }

    /// <summary>Checks the controllers' state behaviours and the assets that need every field.</summary>
    public static void CheckAssets(IEnumerable<Asset> assets, List<ContentError> errors)
    {
        foreach (var asset in assets)
        {
            // The path "items/banana" becomes "assets/items/banana.json".
            var file = AssetFile(asset.AssetPath);
            if (asset is AnimatorController controller)
            {
                CheckStateBehaviours(file, controller, errors);
            }

            // Tested after the controller check rather than instead of it, so a controller whose
            // type carries this attribute gets both.
            if (asset.GetType().GetCustomAttribute<EveryFieldRequiredAttribute>(inherit: true) == null)
            {
                continue;
            }

            foreach (var field in ContentFields.Of(asset.GetType()).Values)
            {
                // Only a null reference counts as not given. A number or bool left out of the file
                // looks the same as its default value, so value types are skipped, and an empty
                // string or list passes.
                if (!field.FieldType.IsValueType && field.GetValue(asset) == null)
                {
                    errors.Add(new ContentError(file, string.Empty, field.Name, $"\"{field.Name}\" is not given, and {asset.GetType().Name} needs every field"));
                }
            }
        }
    }

    /// <summary>
    /// Checks that <paramref name="layers"/> defines the layers declared by the assemblies that build on
    /// the engine and by the component types content uses.
    /// </summary>
    public static void CheckLayers(LayerTable layers, IEnumerable<Type> used, List<ContentError> errors)
    {
        foreach (var assembly in TypeRegistry.Assemblies())
        {
            foreach (var required in assembly.GetCustomAttributes<RequiresLayersAttribute>())
            {
                Check(required, assembly.GetName().Name ?? "the game");
            }
        }

        // A hash set promises no order, so the types are sorted by name to keep the error list the
        // same from run to run.
        foreach (var type in used.OrderBy(t => t.Name, StringComparer.Ordinal))
        {
            foreach (var required in type.GetCustomAttributes<RequiresLayersAttribute>(inherit: true))
            {
                Check(required, type.Name);
            }
        }

        void Check(RequiresLayersAttribute required, string who)
        {
            foreach (var name in required.Names)
            {
                // A negative number means the table has no such name. A missing layer is reported
                // once for each assembly or type that asks for it, so the reader sees who depends
                // on it.
                if (layers.NameToLayer(name) < 0)
                {
                    errors.Add(new ContentError("layers.json", string.Empty, "layers", $"no layer \"{name}\", which {who} relies on"));
                }
            }
        }
    }

    private static void CheckMinimums(string file, SceneObject owner, Component component, List<ContentError> errors)
    {
        // Climbs from the concrete type and stops before Component, so limits declared on base
        // classes hold for subclasses and each error names the class that declares the field.
        for (var t = component.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var field in t.GetFields(AnyInstanceField))
            {
                var min = field.GetCustomAttribute<MinAttribute>();
                // The limit itself is allowed: with a minimum of 1, a value of 1 passes and 0.5 is
                // an error. Null and values that are not IConvertible fail the pattern and are
                // passed over.
                if (min != null && field.GetValue(component) is IConvertible value && value.ToDouble(null) < min.Min)
                {
                    // Invariant formatting writes 0.5 with a point whatever the machine's culture.
                    errors.Add(new ContentError(file, owner.Path, $"{t.Name}.{field.Name}", FormattableString.Invariant($"{value.ToDouble(null)} is less than {min.Min}, the least {t.Name} allows")));
                }
            }
        }
    }

    private static void CheckComponent(string file, SceneObject owner, Component component, AnimatorNamesAttribute names, List<ContentError> errors)
    {
        var type = component.GetType();
        // Without a field name the animator is looked for on the owner and below it, inactive
        // objects included, and finding none is an error.
        if (names.Field == null)
        {
            var animator = owner.GetComponentInChildren<Animator>(includeInactive: true);
            if (animator == null)
            {
                errors.Add(new ContentError(file, owner.Path, type.Name, $"no Animator on this object or below it, which {type.Name} {Verb(names)} {Quote(names.Names)} on"));
                return;
            }

            CheckAnimator(file, owner, type.Name, animator, names, errors);
            return;
        }

        var field = FindField(type, names.Field);
        // Here the declaration in code is wrong, not the content, yet it is reported against each
        // object that carries the component.
        if (field == null)
        {
            errors.Add(new ContentError(file, owner.Path, type.Name, $"{type.Name} declares animator {names.Kind}s on a field \"{names.Field}\" it does not have"));
            return;
        }

        // An unset field gives no animators and a null result is ignored by CheckAnimator, so
        // unlike the search above, finding none here is not an error.
        foreach (var animator in AnimatorsIn(field.GetValue(component)))
        {
            CheckAnimator(file, owner, $"{type.Name}.{names.Field}", animator, names, errors);
        }
    }

    private static void CheckAnimator(string file, SceneObject owner, string who, Animator? animator, AnimatorNamesAttribute names, List<ContentError> errors)
    {
        if (animator == null)
        {
            return;
        }

        var at = animator.SceneObject.Path;
        // One error lists all the names, since with no controller each of them would fail for the
        // same reason.
        if (animator.controller == null)
        {
            errors.Add(new ContentError(file, owner.Path, who, $"the Animator on {at} has no controller, and {who} {Verb(names)} {Quote(names.Names)}"));
            return;
        }

        foreach (var name in names.Names)
        {
            if (!names.IsIn(animator.controller, name))
            {
                errors.Add(new ContentError(file, owner.Path, who, $"animator {names.Kind} \"{name}\", which {who} {Verb(names)}, is not in the controller {animator.controller.AssetPath} of the Animator on {at}"));
            }
        }
    }

    /// <summary>
    /// A state behaviour has no scene object, so its names are checked directly against the
    /// controller that holds the state, and the error gives index and name instead of a path: the
    /// third state, named Run, appears as "states[2] (Run)".
    /// </summary>
    private static void CheckStateBehaviours(string file, AnimatorController controller, List<ContentError> errors)
    {
        for (var i = 0; i < controller.states.Count; i++)
        {
            var state = controller.states[i];
            foreach (var behaviour in state.behaviours)
            {
                var type = behaviour.GetType();
                foreach (var names in type.GetCustomAttributes<AnimatorNamesAttribute>(inherit: true))
                {
                    foreach (var name in names.Names)
                    {
                        if (!names.IsIn(controller, name))
                        {
                            errors.Add(new ContentError(file, string.Empty, $"states[{i}] ({state.name}) {type.Name}", $"animator {names.Kind} \"{name}\", which {type.Name} {Verb(names)}, is not in this controller"));
                        }
                    }
                }
            }
        }
    }

    /// <summary>The animators a field's value leads to: itself, the first on or below an object, or those of each element.</summary>
    private static IEnumerable<Animator?> AnimatorsIn(object? value)
    {
        switch (value)
        {
            case null:
                yield break;
            // Comes before the Component case so that a field holding an animator gives exactly
            // that one, not the first found on its object.
            case Animator animator:
                yield return animator;
                break;
            case Component component:
                yield return component.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
                break;
            // Needs its own case because a Transform is not a Component here; if it were, the case
            // above would cover it and this would not compile.
            case Transform transform:
                yield return transform.SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
                break;
            case SceneObject obj:
                yield return obj.GetComponentInChildren<Animator>(includeInactive: true);
                break;
            // A string is a sequence of characters and is kept out. Elements go through the same
            // switch, so nested lists work, null elements add nothing, and a list of two objects
            // gives two results.
            case IEnumerable items and not string:
                foreach (var item in items)
                {
                    foreach (var found in AnimatorsIn(item))
                    {
                        yield return found;
                    }
                }

                break;
        }
    }

    private static FieldInfo? FindField(Type type, string name)
    {
        // Starts at the most derived class, so a field that hides a base field of the same name is
        // the one found.
        for (var t = type; t != null; t = t.BaseType)
        {
            var field = t.GetField(name, AnyInstanceField);
            if (field != null)
            {
                return field;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the error texts their verb: states are played, and names from other attribute types
    /// are set.
    /// </summary>
    private static string Verb(AnimatorNamesAttribute names) => names is RequiresAnimatorStatesAttribute ? "plays" : "sets";

    private static string Quote(IReadOnlyList<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    /// <summary>The file a data asset was read from, as load errors name it.</summary>
    private static string AssetFile(string assetPath) =>
        "assets/" + (System.IO.Path.GetExtension(assetPath).Length > 0 ? assetPath : assetPath + ".json");
}
