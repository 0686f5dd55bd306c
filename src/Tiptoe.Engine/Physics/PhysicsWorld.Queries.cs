using System.Numerics;
using Jitter2.Collision;

namespace Tiptoe.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _rayMask;
    private bool _rayStaticOnly;

    /// <summary>
    /// The nearest collider on a layer of <paramref name="mask"/> (triggers ignored) that a ray from
    /// <paramref name="origin"/> along <paramref name="direction"/> meets closer than
    /// <paramref name="maxDistance"/>. A ray starting inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, mask, false, out hit);

    /// <summary>A ray cast that sees only colliders without a body (the navigation bake's view of the house).</summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, float maxDistance, int mask, out RaycastHit hit) =>
        Cast(origin, direction, maxDistance, mask, true, out hit);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool staticOnly, out RaycastHit hit)
    {
        hit = default;
        var length = direction.Length();
        if (!(length > 1e-12f) || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / length;
        _rayMask = mask;
        _rayStaticOnly = staticOnly;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _rayPre, null, out IDynamicTreeProxy? proxy, out var normal, out var lambda))
        {
            return false;
        }

        hit.Collider = ((IColliderShape)proxy!).Owner;
        hit.Distance = lambda;
        hit.Point = origin + (dir * lambda);
        hit.Normal = normal.ToV();
        return true;
    }

    private bool RayFilter(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Blocks(s.Owner, _rayMask) && (!_rayStaticOnly || s.Owner.AttachedRigidbody == null);

    /// <summary>Whether a collider stops rays of <paramref name="mask"/>.</summary>
    internal static bool Blocks(Collider c, int mask) => !c.IsTrigger && (mask & (1 << c.SceneObject.Layer)) != 0;

    /// <summary>
    /// Adds the colliders without a body on layers of <paramref name="mask"/> (triggers ignored) whose
    /// boxes overlap a box: the shapes a static ray cast inside that box could meet, for a caller that
    /// casts many rays there and tests each shape only where its box is.
    /// </summary>
    internal void QueryStaticBlockers(Vector3 min, Vector3 max, int mask, List<IDynamicTreeProxy> into)
    {
        QueryBox(min, max, into);
        into.RemoveAll(p => p is not IColliderShape s || !(p is IRayCastable) || !Blocks(s.Owner, mask) || s.Owner.AttachedRigidbody != null);
    }

    /// <summary>A ray against one shape of <see cref="QueryStaticBlockers"/>, as the tree's ray cast tests it: the distance along a unit <paramref name="direction"/>, 0 from inside.</summary>
    internal static bool CastShape(IDynamicTreeProxy proxy, Vector3 origin, Vector3 direction, out float distance)
    {
        var o = origin.ToJ();
        var d = direction.ToJ();
        return ((IRayCastable)proxy).RayCast(in o, in d, out _, out distance);
    }

    /// <summary>The bounds of a shape of <see cref="QueryStaticBlockers"/> in the world.</summary>
    internal static (Vector3 Min, Vector3 Max) ShapeBounds(IDynamicTreeProxy proxy) => (proxy.WorldBoundingBox.Min.ToV(), proxy.WorldBoundingBox.Max.ToV());

    /// <summary>Adds the shapes whose boxes overlap a box to <paramref name="into"/> (cleared first).</summary>
    internal void QueryBox(Vector3 min, Vector3 max, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        var box = new Jitter2.LinearMath.JBoundingBox(min.ToJ(), max.ToJ());
        _world.DynamicTree.Query(into, in box);
    }
}
