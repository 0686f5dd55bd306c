/*
 * While debug drawing is enabled, walks the world's shared collider list and has each collider add
 * its own outline in a colour chosen here.
 */
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Color StaticColor = new(0.3f, 0.9f, 0.4f, 1f);
    private static readonly Color BodyColor = new(0.3f, 0.6f, 1f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.75f, 0.1f, 1f);

    /// <summary>Outlines every collider in the world: static green, on a body blue, triggers amber.</summary>
    private void CollectDebugLines()
    {
        if (!DebugDraw.Enabled)
        {
            return;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // The trigger test comes first, so a trigger on a body is amber, not blue.
            var color = c.IsTrigger ? TriggerColor : c.AttachedRigidbody != null ? BodyColor : StaticColor;
            c.AddDebugLines(color);
        }
    }
}
