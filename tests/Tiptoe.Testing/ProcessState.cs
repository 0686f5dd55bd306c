using System.Collections.Concurrent;
using System.Reflection;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Services.Ads;
using Tiptoe.Engine.Storage;
using Tiptoe.Engine.Tweening;

namespace Tiptoe.Testing;

/// <summary>
/// Everything the engine and the game keep for the whole process, put back as at a fresh launch.
/// A test world calls <see cref="Reset"/> when it is made and when it is disposed, so no test sees
/// what an earlier one left. A new static in src/ gets its line here (and a reset hook if it is private).
/// </summary>
public static class ProcessState
{
    private static readonly MethodInfo ResetSingletonMethod =
        typeof(ProcessState).GetMethod(nameof(ResetSingleton), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly ConcurrentDictionary<Assembly, Type[]> SingletonsByAssembly = new();

    /// <summary>Resets every piece of process-wide state of the engine and the game.</summary>
    public static void Reset()
    {
        // The game: event bus, service registry, start-up, advertisements, every singleton.
        MessengerInternal.eventTable.Clear();
        ServiceLocator.ResetForTests();
        Bootstrapper.ResetForTests();
        AdManager.ResetForTests();
        foreach (var type in SingletonTypes())
        {
            ResetSingletonMethod.MakeGenericMethod(type).Invoke(null, null);
        }

        // The engine: services, content, input, screen, drawing.
        AdNetwork.ResetForTests();
        Preferences.Current = new Preferences();
        Analytics.Current = new Analytics(null);
        Localization.Instance = Localization.CreateDefault();
        GameSettings.Current = GameSettings.Empty;
        ContentDatabase.Current = null;
        LayerTable.Current = LayerTable.CreateDefault();
        Input.ResetForTests();
        Screen.Reset();
        DebugDraw.Enabled = false;
        DebugDraw.Clear();
        Tweens.DefaultEase = Ease.OutQuad;
        Log.CloseFile();
        Log.WriteToConsole = false;
    }

    private static void ResetSingleton<T>()
        where T : Singleton<T> => Singleton<T>.ResetForTests();

    /// <summary>The type argument of every closed <c>Singleton&lt;T&gt;</c> in the loaded assemblies (the game's and the tests' own).</summary>
    private static IEnumerable<Type> SingletonTypes()
    {
        var game = typeof(Singleton<>).Assembly;
        var seen = new HashSet<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly != game && !assembly.GetReferencedAssemblies().Any(a => a.Name == game.GetName().Name))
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
