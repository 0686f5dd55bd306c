using System.Numerics;
using Raylib_cs;
using Tiptoe.Engine.Services;
using EngineMesh = Tiptoe.Engine.Rendering.Mesh;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The GPU copies of meshes made in code. Each is allocated once with room to spare and uploaded as
/// dynamic, then only rewritten in place (UpdateMeshBuffer) when the mesh's version moves: a view cone
/// rebuilt every frame costs a buffer write, not a new upload. Copies not drawn for a while are freed.
/// </summary>
internal sealed unsafe class MeshUploads : IDisposable
{
    private const int FramesKeptUnused = 600;
    private const int MaxVertices = ushort.MaxValue;

    private readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = new();
    private int _frame;

    /// <summary>The drawable copy of <paramref name="mesh"/>, brought up to date; false when it has no triangles to draw.</summary>
    public bool TryGet(EngineMesh mesh, out Mesh uploaded)
    {
        uploaded = default;
        if (mesh.IndexCount == 0 || mesh.VertexCount == 0)
        {
            return false;
        }

        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            _entries.Add(mesh, entry);
        }

        entry.LastUsedFrame = _frame;
        var version = mesh.Version;
        if (!entry.Uploaded || version != entry.Version)
        {
            if (!Write(entry, mesh))
            {
                return false;
            }

            entry.Version = version;
        }

        uploaded = entry.Mesh;
        return true;
    }

    /// <summary>Called once a frame: frees the copies of meshes that are no longer drawn.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % FramesKeptUnused != 0)
        {
            return;
        }

        foreach (var (mesh, entry) in _entries)
        {
            if (_frame - entry.LastUsedFrame > FramesKeptUnused)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            Free(_entries[mesh]);
            _entries.Remove(mesh);
        }

        _stale.Clear();
    }

    private static bool Write(Entry entry, EngineMesh source)
    {
        var vertexCount = source.VertexCount;
        var indexCount = source.IndexCount;
        if (vertexCount > MaxVertices)
        {
            if (!entry.WarnedTooBig)
            {
                entry.WarnedTooBig = true;
                Log.Warning($"{source} has more than {MaxVertices} vertices and is not drawn");
            }

            return false;
        }

        if (!entry.Uploaded || vertexCount > entry.VertexCapacity || indexCount > entry.IndexCapacity)
        {
            Free(entry);
            Allocate(entry, Math.Min(MaxVertices, Room(vertexCount)), Room(indexCount + 2));
        }

        var mesh = entry.Mesh;
        source.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        var normals = mesh.NormalsAs<Vector3>()[..vertexCount];
        if (source.Normals.Length == vertexCount)
        {
            source.Normals.CopyTo(normals);
        }
        else
        {
            normals.Fill(Vector3.UnitY);
        }

        var colors = mesh.ColorsAs<Color>()[..vertexCount];
        var sourceColors = source.Colors;
        if (sourceColors.Length == vertexCount)
        {
            for (var i = 0; i < vertexCount; i++)
            {
                var (r, g, b, a) = sourceColors[i].ToBytes();
                colors[i] = new Color(r, g, b, a);
            }
        }
        else
        {
            colors.Fill(Color.White);
        }

        // The index view is as long as the triangle count, which the last write cut to its own mesh:
        // open it to the whole buffer before a mesh that grew (a vision cone) is copied in.
        mesh.TriangleCount = entry.IndexCapacity / 3;
        var indices = mesh.IndicesAs<ushort>();
        var sourceIndices = source.Indices;
        for (var i = 0; i < indexCount; i++)
        {
            indices[i] = (ushort)sourceIndices[i];
        }

        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, (ReadOnlySpan<Vector3>)mesh.VerticesAs<Vector3>()[..vertexCount], 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, (ReadOnlySpan<Vector3>)normals, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, (ReadOnlySpan<Color>)colors, 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, (ReadOnlySpan<ushort>)indices[..indexCount], 0);
        entry.Mesh.TriangleCount = indexCount / 3;
        return true;
    }

    private static int Room(int count) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(count, 64));

    private static void Allocate(Entry entry, int vertexCapacity, int indexCapacity)
    {
        indexCapacity -= indexCapacity % 3;
        var mesh = new Mesh(vertexCapacity, indexCapacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        mesh.VerticesAs<Vector3>().Clear();
        mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        mesh.ColorsAs<Color>().Fill(Color.White);
        mesh.IndicesAs<ushort>().Clear();
        Raylib.UploadMesh(ref mesh, true);
        entry.Mesh = mesh;
        entry.VertexCapacity = vertexCapacity;
        entry.IndexCapacity = indexCapacity;
        entry.Uploaded = true;
    }

    private static void Free(Entry entry)
    {
        if (entry.Uploaded)
        {
            Raylib.UnloadMesh(entry.Mesh);
            entry.Uploaded = false;
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Free(entry);
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public Mesh Mesh;
        public int VertexCapacity;
        public int IndexCapacity;
        public int Version = int.MinValue;
        public int LastUsedFrame;
        public bool Uploaded;
        public bool WarnedTooBig;
    }
}
