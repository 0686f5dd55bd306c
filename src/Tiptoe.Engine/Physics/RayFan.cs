using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Tiptoe.Engine.Numerics;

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

        // Room for every collider there is, so the query never grows the list while a game runs.
        if (_proxies.Capacity < world.Colliders.Count)
        {
            _proxies.Capacity = world.Colliders.Count;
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

            // The pose Jitter holds (a transform moved since the last step has not reached it yet).
            var collider = cs.Owner;
            var body = ((Jitter2.Collision.Shapes.RigidBodyShape)_proxies[i]).RigidBody;
            var bodyRotation = body.Orientation.ToQ();
            var rotation = bodyRotation;
            var centre = body.Position.ToV();
            if (collider.StaticBody == null)
            {
                centre += Vector3.Transform(collider.SyncedOffset, bodyRotation);
                rotation = Quaternion.Normalize(bodyRotation * collider.SyncedOffsetRotation);
            }

            var inverse = Quaternion.Inverse(rotation);
            var cand = new Candidate
            {
                Collider = collider,
                Rotation = rotation,
                Inverse = inverse,
                Aligned = MathF.Abs(rotation.W) > 1f - 1e-7f,
                LocalOrigin = Vector3.Transform(origin - centre, inverse),
                MinX = box.Min.X - origin.X,
                MaxX = box.Max.X - origin.X,
                MinZ = box.Min.Z - origin.Z,
                MaxZ = box.Max.Z - origin.Z,
                Near = near,
            };
            switch (collider)
            {
                case BoxCollider b:
                    cand.Kind = ShapeKind.Box;
                    cand.Size = b.Size * collider.SyncedScale * 0.5f;
                    break;
                case SphereCollider sphere:
                    cand.Kind = ShapeKind.Sphere;
                    cand.Size = new Vector3(sphere.WorldRadius(collider.SyncedScale), 0f, 0f);
                    break;
                case CapsuleCollider capsule:
                    var (r, length) = capsule.WorldSize(collider.SyncedScale);
                    cand.Kind = ShapeKind.Capsule;
                    cand.Size = new Vector3(r, length * 0.5f, 0f);
                    break;
                default:
                    continue;
            }

            _candidates[_count++] = cand;
        }

        _proxies.Clear();

        SmallSort.Sort(_candidates.AsSpan(0, _count), static (a, b) => a.Near < b.Near);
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
        var dir = new Vector3(dx, 0f, dz);
        var found = -1;
        var normal = Vector3.Zero;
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

            var local = cand.Aligned ? dir : Vector3.Transform(dir, cand.Inverse);
            float t;
            Vector3 n;
            var hitIt = cand.Kind switch
            {
                ShapeKind.Box => RayMath.Box(cand.LocalOrigin, local, cand.Size, out t, out n),
                ShapeKind.Sphere => RayMath.Sphere(cand.LocalOrigin, local, Vector3.Zero, cand.Size.X, out t, out n),
                _ => RayMath.Capsule(cand.LocalOrigin, local, cand.Size.X, cand.Size.Y, out t, out n),
            };
            if (hitIt && t < best)
            {
                best = t;
                found = i;
                normal = cand.Aligned ? n : Vector3.Transform(n, cand.Rotation);
            }
        }

        if (found < 0)
        {
            return false;
        }

        hit.Collider = _candidates[found].Collider;
        hit.Distance = best;
        hit.Point = _origin + new Vector3(dx * best, 0f, dz * best);
        hit.Normal = normal;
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

    private enum ShapeKind
    {
        Box,
        Sphere,
        Capsule,
    }

    [StructLayout(LayoutKind.Auto)]
    private struct Candidate
    {
        public Collider Collider;
        public ShapeKind Kind;
        public Quaternion Rotation;
        public Quaternion Inverse;
        public bool Aligned;
        public Vector3 LocalOrigin;

        /// <summary>Half extents of a box; radius (x) and half straight length (y) of a capsule; radius (x) of a sphere.</summary>
        public Vector3 Size;
        public float MinX;
        public float MaxX;
        public float MinZ;
        public float MaxZ;
        public float Near;
    }
}
