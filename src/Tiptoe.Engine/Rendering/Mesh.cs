using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// A triangle mesh made in code (the view cone, say): vertices, triangle indices, normals and
/// optional vertex colours, in the local space of the object that shows it. Arrays grow and are
/// reused, so a mesh rebuilt every frame allocates nothing once it has reached its size.
/// </summary>
/// <remarks>
/// Front faces wind clockwise as seen from the front, as the world is left-handed.
/// <see cref="Version"/> changes only when the content really changed since it was last read,
/// so a host uploads the mesh again only then, even when the mesh is cleared and refilled with
/// the same data every frame.
/// </remarks>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private int _vertexCount;
    private int _normalCount;
    private int _colorCount;
    private int _indexCount;

    // The content as of the last version, to tell a real change from a refill with equal data.
    private Vector3[] _seenVertices = Array.Empty<Vector3>();
    private Vector3[] _seenNormals = Array.Empty<Vector3>();
    private Color[] _seenColors = Array.Empty<Color>();
    private int[] _seenIndices = Array.Empty<int>();
    private int _seenVertexCount;
    private int _seenNormalCount;
    private int _seenColorCount;
    private int _seenIndexCount;
    private bool _touched;
    private int _version;

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Number of vertices in use.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>Number of triangle indices in use (three per triangle).</summary>
    public int IndexCount => _indexCount;

    /// <summary>The vertices in use. Do not keep the span past the next change.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The normals in use: one per vertex, or none when not set.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals.AsSpan(0, _normalCount);

    /// <summary>The vertex colours: one per vertex, or none (then the material's colour applies).</summary>
    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _colorCount);

    /// <summary>The triangle indices in use.</summary>
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>A number that changes exactly when the mesh content differs from when it was last read.</summary>
    public int Version
    {
        get
        {
            if (_touched)
            {
                _touched = false;
                if (!SameAsSeen())
                {
                    Remember();
                    _version++;
                }
            }

            return _version;
        }
    }

    /// <summary>The smallest box around the vertices in use (zero when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_vertexCount == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }

            var min = _vertices[0];
            var max = min;
            for (var i = 1; i < _vertexCount; i++)
            {
                min = Vector3.Min(min, _vertices[i]);
                max = Vector3.Max(max, _vertices[i]);
            }

            return (min, max);
        }
    }

    /// <summary>Empties the mesh; its arrays are kept for the next fill.</summary>
    public void Clear()
    {
        _vertexCount = 0;
        _normalCount = 0;
        _colorCount = 0;
        _indexCount = 0;
        _touched = true;
    }

    /// <summary>Sets the vertices from <paramref name="source"/>.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> source) => Copy(source, ref _vertices, ref _vertexCount);

    /// <summary>Sets the vertices from the first <paramref name="count"/> entries of an array.</summary>
    public void SetVertices(Vector3[] source, int count) => SetVertices(source.AsSpan(0, count));

    /// <summary>Sets one normal per vertex.</summary>
    public void SetNormals(ReadOnlySpan<Vector3> source) => Copy(source, ref _normals, ref _normalCount);

    /// <summary>Sets one colour per vertex.</summary>
    public void SetColors(ReadOnlySpan<Color> source) => Copy(source, ref _colors, ref _colorCount);

    /// <summary>Sets the triangle indices; each must name a vertex, and the count must be a multiple of three.</summary>
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        if (source.Length % 3 != 0)
        {
            throw new ArgumentException($"{source.Length} triangle indices is not a multiple of three", nameof(source));
        }

        foreach (var index in source)
        {
            if ((uint)index >= (uint)_vertexCount)
            {
                throw new ArgumentOutOfRangeException(nameof(source), index, $"triangle index outside the {_vertexCount} vertices of {Name}");
            }
        }

        Copy(source, ref _indices, ref _indexCount);
    }

    /// <summary>Sets the triangle indices from the first <paramref name="count"/> entries of an array.</summary>
    public void SetTriangles(int[] source, int count) => SetTriangles(source.AsSpan(0, count));

    /// <summary>
    /// Makes room for <paramref name="vertices"/> vertices (with their normals) and
    /// <paramref name="indices"/> triangle indices at once, so a mesh refilled every frame up to that
    /// size never grows its arrays while it is shown. The content is left as it is.
    /// </summary>
    public void Reserve(int vertices, int indices)
    {
        EnsureCapacity(ref _vertices, vertices);
        EnsureCapacity(ref _normals, vertices);
        EnsureCapacity(ref _seenVertices, vertices);
        EnsureCapacity(ref _seenNormals, vertices);
        EnsureCapacity(ref _indices, indices);
        EnsureCapacity(ref _seenIndices, indices);
    }

    /// <summary>Sets each vertex's normal to the normalised sum of the normals of the triangles that use it.</summary>
    public void RecalculateNormals()
    {
        EnsureCapacity(ref _normals, _vertexCount);
        Array.Clear(_normals, 0, _vertexCount);
        for (var t = 0; t + 2 < _indexCount; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            // Clockwise front faces in a left-handed world: (b - a) x (c - a) points out of the front.
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            _normals[a] += n;
            _normals[b] += n;
            _normals[c] += n;
        }

        for (var i = 0; i < _vertexCount; i++)
        {
            var n = _normals[i];
            var length = n.Length();
            _normals[i] = length > 1e-12f ? n / length : Vector3.UnitY;
        }

        _normalCount = _vertexCount;
        _touched = true;
    }

    private void Copy<T>(ReadOnlySpan<T> source, ref T[] target, ref int count)
    {
        EnsureCapacity(ref target, source.Length);
        source.CopyTo(target);
        count = source.Length;
        _touched = true;
    }

    private static void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length < needed)
        {
            Array.Resize(ref array, Math.Max(needed, array.Length * 2));
        }
    }

    private bool SameAsSeen() =>
        _vertexCount == _seenVertexCount && _normalCount == _seenNormalCount && _colorCount == _seenColorCount && _indexCount == _seenIndexCount
        && Vertices.SequenceEqual(_seenVertices.AsSpan(0, _seenVertexCount))
        && Normals.SequenceEqual(_seenNormals.AsSpan(0, _seenNormalCount))
        && Colors.SequenceEqual(_seenColors.AsSpan(0, _seenColorCount))
        && Indices.SequenceEqual(_seenIndices.AsSpan(0, _seenIndexCount));

    private void Remember()
    {
        Snapshot(Vertices, ref _seenVertices, ref _seenVertexCount);
        Snapshot(Normals, ref _seenNormals, ref _seenNormalCount);
        Snapshot(Colors, ref _seenColors, ref _seenColorCount);
        Snapshot(Indices, ref _seenIndices, ref _seenIndexCount);
    }

    private static void Snapshot<T>(ReadOnlySpan<T> source, ref T[] target, ref int count)
    {
        EnsureCapacity(ref target, source.Length);
        source.CopyTo(target);
        count = source.Length;
    }

    public override string ToString() => $"Mesh {Name} ({_vertexCount} vertices, {_indexCount / 3} triangles)";
}
