using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// One merged mesh of <see cref="StaticMeshBatches"/>: the shapes of its renderers in world space,
/// each vertex coloured with its renderer's material colour, drawn at the identity placement with a
/// white material, lit or unlit as its renderers are.
/// </summary>
public sealed class StaticMeshBatch
{
    internal readonly List<Entry> Entries = new();
    private readonly List<MeshRenderer> _members = new();

    internal StaticMeshBatch(bool unlit, bool wide, int cellX, int cellZ)
    {
        Unlit = unlit;
        Wide = wide;
        CellX = cellX;
        CellZ = cellZ;
        Mesh = new Mesh($"static batch {(wide ? "wide" : $"{cellX},{cellZ}")}{(unlit ? " unlit" : string.Empty)}");
    }

    /// <summary>The merged shapes, in world space, with one colour per vertex.</summary>
    public Mesh Mesh { get; }

    /// <summary>Whether its renderers' materials are unlit.</summary>
    public bool Unlit { get; }

    /// <summary>Whether it gathers the shapes wider than a cell (then <see cref="CellX"/> and <see cref="CellZ"/> are 0).</summary>
    public bool Wide { get; }

    /// <summary>The column of the ground grid the batch gathers (x over the cell size, rounded down).</summary>
    public int CellX { get; }

    /// <summary>The row of the ground grid the batch gathers (z over the cell size, rounded down).</summary>
    public int CellZ { get; }

    /// <summary>The smallest world box around every vertex; what a camera tests to skip the batch.</summary>
    public Vector3 Min { get; internal set; }

    /// <summary>See <see cref="Min"/>.</summary>
    public Vector3 Max { get; internal set; }

    /// <summary>The renderers the batch draws, in the order their shapes were merged.</summary>
    public IReadOnlyList<MeshRenderer> Members => _members;

    internal int VertexCount { get; set; }

    internal void Add(in Entry entry, int vertexCount)
    {
        Entries.Add(entry);
        _members.Add(entry.Renderer);
        VertexCount += vertexCount;
    }

    internal void RemoveAt(int index, int vertexCount)
    {
        Entries.RemoveAt(index);
        _members.RemoveAt(index);
        VertexCount -= vertexCount;
    }

    /// <summary>What a renderer looked like when it was merged; any difference takes it out.</summary>
    internal readonly record struct Entry(
        MeshRenderer Renderer,
        Mesh Unit,
        int TransformVersion,
        MeshShape Shape,
        Vector3 Size,
        Vector3 Center,
        Material? Material,
        Color Color,
        MaterialKind Kind)
    {
        public static Entry Of(MeshRenderer r, Mesh unit)
        {
            var material = r.material;
            return new Entry(r, unit, r.Transform.Version, r.shape, r.size, r.center, material, material?.color ?? Color.White, material?.kind ?? MaterialKind.Lit);
        }

        /// <summary>Whether the renderer still draws what the batch holds for it.</summary>
        public bool StillHolds()
        {
            var r = Renderer;
            if (r.IsDestroyed || !r.IsActiveAndEnabled || r.mesh != null || r.shape != Shape || r.size != Size || r.center != Center
                || !ReferenceEquals(r.material, Material) || r.Transform.Version != TransformVersion)
            {
                return false;
            }

            return Material == null || (Material.color == Color && Material.kind == Kind);
        }
    }
}
