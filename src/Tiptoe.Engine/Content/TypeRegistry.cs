using System.Reflection;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>
/// Finds the classes content names by their short names ("PlayerBehaviour", "BoxCollider"): the
/// engine's, the game's and any other loaded assembly that builds on the engine.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();

    // Every loaded assembly already looked at, whether it builds on the engine or not: reading an
    // assembly's references allocates, and a scene asks for thousands of types.
    private static readonly HashSet<Assembly> Checked = new();
    private static volatile bool _assembliesLoaded = true;
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);

    static TypeRegistry()
    {
        AppDomain.CurrentDomain.AssemblyLoad += static (_, _) => _assembliesLoaded = true;
    }

    /// <summary>Makes the types of <paramref name="assembly"/> known (the host adds the game's assembly at start).</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (Gate)
        {
            Scan(assembly);
        }
    }

    /// <summary>The type content calls <paramref name="name"/> that is assignable to <paramref name="baseType"/>.</summary>
    /// <param name="name">The name content uses.</param>
    /// <param name="baseType">What the type must be assignable to.</param>
    /// <param name="error">Why none was found: unknown, of the wrong kind, or ambiguous.</param>
    public static Type? Find(string name, Type baseType, out string? error)
    {
        lock (Gate)
        {
            ScanLoaded();
            if (!ByName.TryGetValue(name, out var candidates))
            {
                error = $"unknown type \"{name}\"";
                return null;
            }

            Type? found = null;
            foreach (var t in candidates)
            {
                if (!baseType.IsAssignableFrom(t) || t.IsAbstract || t.IsInterface)
                {
                    continue;
                }

                if (found != null && found != t)
                {
                    error = $"type name \"{name}\" is ambiguous ({found.FullName}, {t.FullName}); write the full name";
                    return null;
                }

                found = t;
            }

            if (found == null)
            {
                error = $"\"{name}\" is not a {Describe(baseType)}";
                return null;
            }

            error = null;
            return found;
        }
    }

    /// <summary>The engine's assembly and every loaded one that builds on it.</summary>
    internal static IReadOnlyList<Assembly> Assemblies()
    {
        lock (Gate)
        {
            ScanLoaded();
            return Scanned.OrderBy(a => a.GetName().Name, StringComparer.Ordinal).ToList();
        }
    }

    private static string Describe(Type t) => t == typeof(Component) ? "component type" : t == typeof(Asset) ? "data asset type" : t.Name;

    private static void ScanLoaded()
    {
        if (!_assembliesLoaded)
        {
            return;
        }

        // Cleared before the list is taken, so an assembly loaded meanwhile is looked at next time.
        _assembliesLoaded = false;
        var engine = typeof(TypeRegistry).Assembly;
        var engineName = engine.GetName().Name;
        Scan(engine);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!Checked.Add(a) || Scanned.Contains(a) || a.IsDynamic)
            {
                continue;
            }

            foreach (var r in a.GetReferencedAssemblies())
            {
                if (r.Name == engineName)
                {
                    Scan(a);
                    break;
                }
            }
        }
    }

    private static void Scan(Assembly a)
    {
        if (!Scanned.Add(a))
        {
            return;
        }

        Type[] types;
        try
        {
            types = a.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }

        foreach (var t in types)
        {
            if (t.IsGenericTypeDefinition || t.Name.Contains('<'))
            {
                continue;
            }

            Add(t.Name, t);
            if (t.FullName != null && t.FullName != t.Name)
            {
                Add(t.FullName.Replace('+', '.'), t);
            }
        }
    }

    private static void Add(string name, Type t)
    {
        if (!ByName.TryGetValue(name, out var list))
        {
            ByName[name] = list = new List<Type>(1);
        }

        if (!list.Contains(t))
        {
            list.Add(t);
        }
    }
}
