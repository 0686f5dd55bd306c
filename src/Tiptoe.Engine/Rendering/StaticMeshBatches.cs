using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Merges the built-in shapes that stand still into a few shared meshes, so that a host draws a room's
/// furniture in a handful of draws instead of one per box. Shapes are gathered per square cell of the
/// ground, so that a camera can still skip the cells it cannot see, and per lit or unlit shading; the
/// colour goes into the vertices, so one batch holds every colour.
/// </summary>
/// <remarks>
/// What may move is left out from the start: shapes under a rigidbody or a navigation agent, shapes
/// an animation track plays on (on them or on an object above them), custom meshes (they change
/// shape), and translucent ones (they are drawn sorted).
/// Anything else may still change (a script moves it, switches it off, gives it another material or
/// colour): <see cref="Refresh"/> notices it by comparing each member with what was merged, takes it
/// out for good and remakes its batch, so the picture never shows a stale shape. A renderer that is
/// not a member is simply drawn on its own.
/// </remarks>
public sealed class StaticMeshBatches
{
    /// <summary>The most vertices of one batch: what 16-bit indices can address.</summary>
    public const int DefaultMaxVertices = ushort.MaxValue;

    /// <summary>The side of a cell of the ground grid, in metres: about a room.</summary>
    public const float DefaultCellSize = 8f;

    private readonly Func<MeshShape, Mesh?> _unitShapes;
    private readonly float _cellSize;
    private readonly int _maxVertices;
    private readonly List<StaticMeshBatch> _batches = new();
    private readonly Dictionary<MeshRenderer, StaticMeshBatch> _owners = new(ReferenceEqualityComparer.Instance);
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();

    /// <param name="unitShapes">The geometry of each built-in shape at unit size (as the host draws it); null for a shape that cannot be merged.</param>
    /// <param name="cellSize">The side of a cell of the ground grid.</param>
    /// <param name="maxVertices">The most vertices of one batch.</param>
    public StaticMeshBatches(Func<MeshShape, Mesh?> unitShapes, float cellSize = DefaultCellSize, int maxVertices = DefaultMaxVertices)
    {
        ArgumentNullException.ThrowIfNull(unitShapes);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxVertices);
        _unitShapes = unitShapes;
        _cellSize = cellSize;
        _maxVertices = maxVertices;
    }

    /// <summary>The batches, in the order they were made.</summary>
    public IReadOnlyList<StaticMeshBatch> Batches => _batches;

    /// <summary>Whether <paramref name="renderer"/> is drawn by a batch (and so must not be drawn on its own).</summary>
    public bool Draws(MeshRenderer renderer) => _owners.ContainsKey(renderer);

    /// <summary>The batch that draws <paramref name="renderer"/>, or null.</summary>
    public StaticMeshBatch? BatchOf(MeshRenderer renderer) => _owners.GetValueOrDefault(renderer);

    /// <summary>
    /// Whether a renderer is one to merge: a built-in shape, drawn opaque, on an object that nothing
    /// is made to move: no rigidbody or navigation agent on it or above it, and no animation track of
    /// an animator above it that plays on it or on an object above it.
    /// </summary>
    public static bool StandsStill(MeshRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (renderer.IsDestroyed || !renderer.IsActiveAndEnabled || renderer.mesh != null || renderer.shape == MeshShape.Custom)
        {
            return false;
        }

        var material = renderer.material;
        if (Material.IsTranslucent(material, material?.color ?? Color.White))
        {
            return false;
        }

        var o = renderer.SceneObject;
        return o.GetComponentInParent<Rigidbody>() == null && o.GetComponentInParent<NavigationAgent>() == null && !Animated(o);
    }

    /// <summary>Whether a track of an animator on <paramref name="o"/> or above it plays on <paramref name="o"/> or an object above it.</summary>
    private static bool Animated(SceneObject o)
    {
        for (var holder = o; holder != null; holder = holder.Parent)
        {
            if (holder.GetComponentOrNull<Animator>() is not { controller: { } controller } animator)
            {
                continue;
            }

            foreach (var state in controller.states)
            {
                if (Plays(animator, state.clip, o))
                {
                    return true;
                }

                foreach (var motion in state.blend)
                {
                    if (Plays(animator, motion.clip, o))
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static bool Plays(Animator animator, AnimationClip? clip, SceneObject o)
    {
        if (clip == null)
        {
            return false;
        }

        foreach (var track in clip.tracks)
        {
            // A track names its object below the animator; a path that finds nothing moves nothing.
            var target = animator.SceneObject.Find(track.path);
            for (var at = o; target != null && at != null; at = at.Parent)
            {
                if (ReferenceEquals(at, target))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Forgets every batch and merges the renderers of <paramref name="renderers"/> that stand still.
    /// Within a batch the shapes reaching highest come first: under a camera looking down, the floors
    /// are then mostly hidden by the time they are drawn, and a software renderer skips shading them.
    /// A shape wider than a cell both ways (a lawn, a whole floor) goes into a batch of its own kind,
    /// so that a host can draw it after the cells it lies under.
    /// </summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        Clear();
        var candidates = new List<(MeshRenderer Renderer, Mesh Unit, float Top, int Order)>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (StandsStill(r) && _unitShapes(r.shape) is { VertexCount: > 0 } unit && unit.VertexCount <= _maxVertices
                && Matrix4x4.Invert(r.ShapeToWorld, out _))
            {
                candidates.Add((r, unit, WorldBounds(unit, r.ShapeToWorld).Max.Y, i));
            }
        }

        candidates.Sort(static (x, y) => x.Top != y.Top ? y.Top.CompareTo(x.Top) : x.Order.CompareTo(y.Order));
        var open = new Dictionary<(bool Unlit, bool Wide, int X, int Z), StaticMeshBatch>();
        foreach (var (r, unit, _, _) in candidates)
        {
            var world = r.ShapeToWorld;
            var (min, max) = WorldBounds(unit, world);
            var wide = max.X - min.X > _cellSize && max.Z - min.Z > _cellSize;
            var centre = world.Translation;
            var key = (r.material?.kind == MaterialKind.Unlit, wide, wide ? 0 : (int)MathF.Floor(centre.X / _cellSize), wide ? 0 : (int)MathF.Floor(centre.Z / _cellSize));
            if (!open.TryGetValue(key, out var batch) || batch.VertexCount + unit.VertexCount > _maxVertices)
            {
                batch = new StaticMeshBatch(key.Item1, key.Item2, key.Item3, key.Item4);
                _batches.Add(batch);
                open[key] = batch;
            }

            batch.Add(StaticMeshBatch.Entry.Of(r, unit), unit.VertexCount);
            _owners.Add(r, batch);
        }

        foreach (var batch in _batches)
        {
            Remake(batch);
        }
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(Mesh unit, in Matrix4x4 world)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var v in unit.Vertices)
        {
            var p = Vector3.Transform(v, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>
    /// Checks every member against what was merged; one that moved, was switched off or changed its
    /// shape or look is taken out (the host then draws it alone) and its batch is remade. Call once a
    /// frame before drawing; allocates nothing when nothing changed.
    /// </summary>
    /// <returns>How many renderers were taken out.</returns>
    public int Refresh()
    {
        var taken = 0;
        for (var b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            var entries = batch.Entries;
            var changed = false;
            for (var i = entries.Count - 1; i >= 0; i--)
            {
                var entry = entries[i];
                if (entry.StillHolds())
                {
                    continue;
                }

                _owners.Remove(entry.Renderer);
                batch.RemoveAt(i, entry.Unit.VertexCount);
                changed = true;
                taken++;
            }

            if (!changed)
            {
                continue;
            }

            if (entries.Count == 0)
            {
                batch.Mesh.Clear();
                _batches.RemoveAt(b);
            }
            else
            {
                Remake(batch);
            }
        }

        return taken;
    }

    /// <summary>Forgets every batch: every renderer is drawn on its own again.</summary>
    public void Clear()
    {
        foreach (var batch in _batches)
        {
            batch.Mesh.Clear();
        }

        _batches.Clear();
        _owners.Clear();
    }

    /// <summary>
    /// Writes the members' shapes into the batch's mesh. Normals go through the inverse transpose
    /// and are left unnormalised, as a host's shader does for a shape drawn at its placement, so the
    /// merged shading is the same.
    /// </summary>
    private void Remake(StaticMeshBatch batch)
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var entry in batch.Entries)
        {
            vertexCount += entry.Unit.VertexCount;
            indexCount += entry.Unit.IndexCount;
        }

        Grow(ref _positions, vertexCount);
        Grow(ref _normals, vertexCount);
        Grow(ref _colors, vertexCount);
        Grow(ref _indices, indexCount);
        var v = 0;
        var n = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var entry in batch.Entries)
        {
            var world = entry.Renderer.ShapeToWorld;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var unit = entry.Unit;
            var unitVertices = unit.Vertices;
            var unitNormals = unit.Normals;
            var first = v;
            for (var i = 0; i < unitVertices.Length; i++)
            {
                var p = Vector3.Transform(unitVertices[i], world);
                _positions[v] = p;
                _normals[v] = i < unitNormals.Length ? Vector3.TransformNormal(unitNormals[i], normalMatrix) : Vector3.UnitY;
                _colors[v] = entry.Color;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                v++;
            }

            foreach (var index in unit.Indices)
            {
                _indices[n++] = first + index;
            }
        }

        var mesh = batch.Mesh;
        mesh.Clear();
        mesh.SetVertices(_positions.AsSpan(0, v));
        mesh.SetNormals(_normals.AsSpan(0, v));
        mesh.SetColors(_colors.AsSpan(0, v));
        mesh.SetTriangles(_indices.AsSpan(0, n));
        batch.Min = min;
        batch.Max = max;
    }

    private static void Grow<T>(ref T[] array, int length)
    {
        if (array.Length < length)
        {
            array = new T[Math.Max(length, array.Length * 2)];
        }
    }
}
