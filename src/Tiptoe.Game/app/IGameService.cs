using Tiptoe.Engine.Events;

/// <summary>A plain (non-scene) service of the registry: made ready by <see cref="Initialize"/>, which reports through <see cref="onInitialized"/>.</summary>
public interface IGameService
{
    /// <summary>Invoked once the service is ready (during <see cref="Initialize"/>).</summary>
    CallbackList onInitialized { get; }

    /// <summary>Makes the service ready, then invokes <see cref="onInitialized"/>.</summary>
    void Initialize();
}
