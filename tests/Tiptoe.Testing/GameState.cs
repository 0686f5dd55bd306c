using System.Collections.Concurrent;
using System.Reflection;

namespace Tiptoe.Testing;

/// <summary>The game's process-wide state: the event bus, the service registry, start-up, advertisements and every singleton.</summary>
internal static class GameState
{
    /// <summary>The game's assembly, by name, so that asking whether it is loaded does not load it.</summary>
    public const string AssemblyName = "Tiptoe.Game";

    private static readonly ConcurrentDictionary<Assembly, Type[]> SingletonsByAssembly = new();

    public static void Reset()
    {
        MessengerInternal.eventTable.Clear();
        ServiceLocator.ResetForTests();
        Bootstrapper.ResetForTests();
        AdManager.ResetForTests();
        PlayerSettings.ResetForTests();
        ControlBindings.ResetForTests();
        foreach (var type in SingletonTypes())
        {
            // A helper constrained to Singleton<T> would make every scan of this assembly's types load the game.
            typeof(Singleton<>).MakeGenericType(type).GetMethod(nameof(Singleton<>.ResetForTests), BindingFlags.NonPublic | BindingFlags.Static)!.Invoke(null, null);
        }
    }

    /// <summary>The type argument of every closed <c>Singleton&lt;T&gt;</c> in the loaded assemblies (the game's and the tests' own).</summary>
    private static IEnumerable<Type> SingletonTypes()
    {
        var game = typeof(Singleton<>).Assembly;
        var seen = new HashSet<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != game && (assembly.IsDynamic || !assembly.GetReferencedAssemblies().Any(a => a.Name == AssemblyName)))
            {
                continue;
            }

            foreach (var type in SingletonsByAssembly.GetOrAdd(assembly, FindSingletons))
            {
                if (seen.Add(type))
                {
                    yield return type;
                }
            }
        }
    }

    private static Type[] FindSingletons(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }

        var found = new List<Type>();
        foreach (var type in types)
        {
            for (var t = type.BaseType; t != null; t = t.BaseType)
            {
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Singleton<>) && !t.ContainsGenericParameters)
                {
                    found.Add(t.GetGenericArguments()[0]);
                    break;
                }
            }
        }

        return found.Distinct().ToArray();
    }
}
