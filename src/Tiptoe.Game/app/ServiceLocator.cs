using Tiptoe.Engine.Services;

/// <summary>The process-wide registry of plain services, one per type, in registration order.</summary>
public class ServiceLocator
{
    private readonly OrderedDictionary<Type, IGameService> services = new();

    private ServiceLocator()
    {
    }

    /// <summary>The registry of this run; absent until <see cref="Initialize"/>.</summary>
    public static ServiceLocator? Current { get; private set; }

    /// <summary>Makes a new, empty registry current (replacing any earlier one).</summary>
    public static void Initialize() => Current = new ServiceLocator();

    /// <summary>Forgets the registry, as at a fresh launch before start-up.</summary>
    internal static void ResetForTests() => Current = null;

    /// <summary>The service registered under <typeparamref name="T"/>; logs and throws when there is none.</summary>
    public static T GetService<T>()
        where T : IGameService => Current!.Get<T>();

    private T Get<T>()
        where T : IGameService
    {
        if (services.TryGetValue(typeof(T), out var service))
        {
            return (T)service!;
        }

        Log.Error(typeof(T).Name + " not registered with " + GetType().Name);
        throw new InvalidOperationException();
    }

    /// <summary>A new array of the registered services, in registration order.</summary>
    public IGameService[] GetAllServices() => services.Values.ToArray();

    /// <summary>Stores <paramref name="service"/> under <typeparamref name="T"/>; a second registration of a type is logged and ignored.</summary>
    public void Register<T>(T service)
        where T : IGameService
    {
        if (services.ContainsKey(typeof(T)))
        {
            Log.Error("Attempted to register service of type " + typeof(T).Name + " which is already registered with the " + GetType().Name + ".");
            return;
        }

        services.Add(typeof(T), service);
    }

    /// <summary>Removes the service under <typeparamref name="T"/>; a missing one is logged.</summary>
    public void Unregister<T>()
        where T : IGameService
    {
        if (!services.Remove(typeof(T)))
        {
            Log.Error("Attempted to unregister service of type " + typeof(T).Name + " which is not registered with the " + GetType().Name + ".");
        }
    }
}
