using System.Reflection;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Events;

/// <summary>
/// A callback list whose entries come from the scene file (target, operation, optional fixed argument),
/// bound into delegates once at load, plus listeners added from code. Invoking calls the scene entries
/// in order, then the code listeners in order.
/// </summary>
public sealed class SceneCallbackList
{
    private readonly List<SceneCallbackEntry> _entries = new();
    private readonly CallbackList _listeners = new();

    /// <summary>The entries set in the scene.</summary>
    public IReadOnlyList<SceneCallbackEntry> Entries => _entries;

    /// <summary>How many listeners were added from code.</summary>
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added from code; the scene's entries stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every entry and listener in order; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target is Component { IsDestroyed: true } || e.Target is SceneObject { IsDestroyed: true })
            {
                continue;
            }

            try
            {
                e.Bound();
            }
            catch (Exception ex)
            {
                Log.Error($"Exception in scene callback {e.Target}.{e.Method}: {ex}");
            }
        }

        _listeners.InvokeLogged("a scene callback listener");
    }

    /// <summary>Binds an entry and appends it; throws <see cref="ArgumentException"/> with a clear message when the operation does not fit.</summary>
    public void AddEntry(object target, string method, object? argument, bool hasArgument)
    {
        _entries.Add(new SceneCallbackEntry(target, method, argument, hasArgument, Bind(target, method, argument, hasArgument)));
    }

    /// <summary>Finds the operation an entry names: a public instance method with no parameter, or one when the entry has an argument.</summary>
    public static MethodInfo? FindMethod(Type targetType, string method, bool hasArgument)
    {
        foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name == method && m.GetParameters().Length == (hasArgument ? 1 : 0) && !m.IsGenericMethodDefinition)
            {
                return m;
            }
        }

        return null;
    }

    private static Action Bind(object target, string method, object? argument, bool hasArgument)
    {
        var m = FindMethod(target.GetType(), method, hasArgument)
            ?? throw new ArgumentException(hasArgument
                ? $"{target.GetType().Name} has no public operation {method} with one parameter"
                : $"{target.GetType().Name} has no public operation {method} without parameters");
        if (!hasArgument)
        {
            return m.ReturnType == typeof(void)
                ? (Action)Delegate.CreateDelegate(typeof(Action), target, m)
                : () => m.Invoke(target, null);
        }

        var p = m.GetParameters()[0].ParameterType;
        if (argument != null && !p.IsInstanceOfType(argument))
        {
            throw new ArgumentException($"{target.GetType().Name}.{method} takes {p.Name}, not {argument.GetType().Name}");
        }

        if (m.ReturnType == typeof(void))
        {
            var typed = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(p), target, m);
            var bind = typeof(SceneCallbackList).GetMethod(nameof(BindArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(p);
            return (Action)bind.Invoke(null, new[] { typed, argument })!;
        }

        var args = new[] { argument };
        return () => m.Invoke(target, args);
    }

    private static Action BindArgument<T>(Action<T> call, T argument) => () => call(argument);

    /// <summary>A copy whose entries point at the copies of template objects; code listeners are not copied.</summary>
    internal SceneCallbackList CloneFor(CloneMap map)
    {
        var copy = new SceneCallbackList();
        foreach (var e in _entries)
        {
            copy.AddEntry(map.RemapObject(e.Target)!, e.Method, map.RemapObject(e.Argument), e.HasArgument);
        }

        return copy;
    }
}
