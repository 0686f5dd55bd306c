using Tiptoe.Engine.Events;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

/// <summary>A trigger volume in a doorway that tells its listeners whenever something has gone through it.</summary>
public class DoorTrigger : Behaviour
{
    private readonly CallbackList _onDoorPassedEvent = new();

    /// <summary>Raised once for every collider that leaves the volume, whatever it belongs to.</summary>
    public event Action onDoorPassedEvent
    {
        add => _onDoorPassedEvent.Add(value);
        remove => _onDoorPassedEvent.Remove(value);
    }

    protected override void OnTriggerExit(Collider other) => _onDoorPassedEvent.Invoke();

    /// <summary>Raises the event as a body leaving the volume does (for tests).</summary>
    internal void RaiseDoorPassed() => _onDoorPassedEvent.Invoke();
}
