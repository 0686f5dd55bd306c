using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Tiptoe.Engine.Math;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// Many horizontal rays from one origin (a vision cone): the colliders that could be hit are gathered
/// once by <see cref="Begin"/>, nearest first, and each <see cref="Cast(Vector3, float, out RaycastHit)"/>
/// tests only those its direction can reach. Hits are those of <see cref="Physics.Raycast(Vector3, Vector3, float, LayerMask, out RaycastHit)"/>.
/// </summary>
/// <remarks>
/// Keep one fan and reuse it: after the first frames it allocates nothing. Casts are cut at the
/// radius given to <see cref="Begin"/>, and the colliders are those of that moment.
/// </remarks>
public sealed class RayFan
{
    private readonly List<IDynamicTreeProxy> _proxies = new();
    private Candidate[] _candidates = new Candidate[64];
    private int _count;
    private Vector3 _origin;
    private float _radius;

    /// <summary>The number of colliders the fan's rays are tested against.</summary>
    public int CandidateCount => _count;

    /// <summary>Gathers the colliders on layers of <paramref name="mask"/> that a horizontal ray from <paramref name="origin"/> shorter than <paramref name="radius"/> could meet.</summary>
    public void Begin(Vector3 origin, float radius, LayerMask mask)
    {
        _origin = origin;
        _radius = MathF.Max(0f, radius);
        _count = 0;
        var world = PhysicsWorld.Current;
        if (world == null || !(_radius > 0f))
        {
            return;
        }

        var reach = new Vector3(_radius, 1e-4f, _radius);
        world.QueryBox(origin - reach, origin + reach, _proxies);
        for (var i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not IColliderShape cs || !PhysicsWorld.Blocks(cs.Owner, mask))
            {
                continue;
            }

            var box = _proxies[i].WorldBoundingBox;
            if (box.Min.Y > origin.Y || box.Max.Y < origin.Y)
            {
                continue;
            }

            var dx = MathF.Max(0f, MathF.Max(box.Min.X - origin.X, origin.X - box.Max.X));
            var dz = MathF.Max(0f, MathF.Max(box.Min.Z - origin.Z, origin.Z - box.Max.Z));
            var near = MathF.Sqrt((dx * dx) + (dz * dz));
            if (near >= _radius)
            {
                continue;
            }

            if (_count == _candidates.Length)
            {
                Array.Resize(ref _candidates, _count * 2);
            }

            _candidates[_count++] = new Candidate
            {
                Shape = (RigidBodyShape)_proxies[i],
                Collider = cs.Owner,
                MinX = box.Min.X - origin.X,
                MaxX = box.Max.X - origin.X,
                MinZ = box.Min.Z - origin.Z,
                MaxZ = box.Max.Z - origin.Z,
                Near = near,
            };
        }

        _proxies.Clear();
        _candidates.AsSpan(0, _count).Sort(default(NearFirst));
    }

    /// <summary>Casts along a world yaw in degrees: the direction (sin yaw, 0, cos yaw).</summary>
    public bool Cast(float yawDegrees, float maxDistance, out RaycastHit hit)
    {
        var (s, c) = MathF.SinCos(yawDegrees * Mathx.Deg2Rad);
        return Cast(new Vector3(s, 0f, c), maxDistance, out hit);
    }

    /// <summary>Casts along <paramref name="direction"/>, taken in the horizontal plane.</summary>
    public bool Cast(Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var flat = new Vector2(direction.X, direction.Z);
        var length = flat.Length();
        var best = MathF.Min(maxDistance, _radius);
        if (!(length > 1e-12f) || !(best > 0f))
        {
            return false;
        }

        var dx = flat.X / length;
        var dz = flat.Y / length;
        var invX = 1f / dx;
        var invZ = 1f / dz;
        var origin = _origin.ToJ();
        var dir = new Jitter2.LinearMath.JVector(dx, 0f, dz);
        var found = -1;
        var normal = default(Jitter2.LinearMath.JVector);
        for (var i = 0; i < _count; i++)
        {
            ref var cand = ref _candidates[i];
            if (cand.Near >= best)
            {
                break;
            }

            if (!Slab(cand.MinX, cand.MaxX, cand.MinZ, cand.MaxZ, invX, invZ, best))
            {
                continue;
            }

            if (cand.Shape.RayCast(in origin, in dir, out var n, out var lambda) && lambda < best)
            {
                best = lambda;
                found = i;
                normal = n;
            }
        }

        if (found < 0)
        {
            return false;
        }

        hit.Collider = _candidates[found].Collider;
        hit.Distance = best;
        hit.Point = _origin + new Vector3(dx * best, 0f, dz * best);
        hit.Normal = normal.ToV();
        return true;
    }

    /// <summary>Whether the ray from the origin meets the box's footprint before <paramref name="limit"/>.</summary>
    private static bool Slab(float minX, float maxX, float minZ, float maxZ, float invX, float invZ, float limit)
    {
        var t1 = minX * invX;
        var t2 = maxX * invX;
        var near = MathF.Min(t1, t2);
        var far = MathF.Max(t1, t2);
        var t3 = minZ * invZ;
        var t4 = maxZ * invZ;
        near = MathF.Max(near, MathF.Min(t3, t4));
        far = MathF.Min(far, MathF.Max(t3, t4));

        // NaN comes from a zero direction on an axis the box edge passes through; keep the box then.
        return float.IsNaN(near) || float.IsNaN(far) || (far >= MathF.Max(near, 0f) && near < limit);
    }

    [StructLayout(LayoutKind.Auto)]
    private struct Candidate
    {
        public RigidBodyShape Shape;
        public Collider Collider;
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public float Near;
    }

    private readonly struct NearFirst : IComparer<Candidate>
    {
        public int Compare(Candidate x, Candidate y) => x.Near.CompareTo(y.Near);
    }
}
