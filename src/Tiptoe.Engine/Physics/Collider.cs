using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

/// <summary>The base of the colliders: a shape on a scene object that touches others or reports trigger overlaps.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Whether the collider only reports overlaps instead of touching.</summary>
    public bool isTrigger;
}
