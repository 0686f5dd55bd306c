using System.Numerics;
using Raylib_cs;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Collects vertices and triangles and uploads them as a raylib mesh. Triangles are wound
/// counter-clockwise seen from outside in raylib's right-handed space, as raylib's own generators do.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// A surface of revolution about the y axis through <paramref name="profile"/> (radius, height and
    /// the profile's outward normal in the radius-height plane), listed from top to bottom.
    /// </summary>
    public void Lathe(IReadOnlyList<(float Radius, float Y, Vector2 Normal)> profile, int segments)
    {
        var first = VertexCount;
        for (var i = 0; i < profile.Count; i++)
        {
            var (radius, y, n) = profile[i];
            for (var j = 0; j <= segments; j++)
            {
                var angle = MathF.Tau * j / segments;
                var (sin, cos) = MathF.SinCos(angle);
                Add(new Vector3(radius * cos, y, radius * sin), Vector3.Normalize(new Vector3(n.X * cos, n.Y, n.X * sin)), new Vector2((float)j / segments, (float)i / (profile.Count - 1)));
            }
        }

        var stride = segments + 1;
        for (var i = 0; i + 1 < profile.Count; i++)
        {
            for (var j = 0; j < segments; j++)
            {
                var a = first + (i * stride) + j;
                var below = a + stride;
                Triangle(a, a + 1, below);
                Triangle(a + 1, below + 1, below);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up (or down).</summary>
    public void Disc(float radius, float y, bool facingUp, int segments)
    {
        var normal = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Add(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        var rim = VertexCount;
        for (var j = 0; j <= segments; j++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * j / segments);
            Add(new Vector3(radius * cos, y, radius * sin), normal, new Vector2(0.5f + (0.5f * cos), 0.5f + (0.5f * sin)));
        }

        for (var j = 0; j < segments; j++)
        {
            if (facingUp)
            {
                Triangle(centre, rim + j + 1, rim + j);
            }
            else
            {
                Triangle(centre, rim + j, rim + j + 1);
            }
        }
    }

    public unsafe Mesh Upload()
    {
        var mesh = new Mesh(_positions.Count, _indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        _positions.ToArray().CopyTo(mesh.VerticesAs<Vector3>());
        _normals.ToArray().CopyTo(mesh.NormalsAs<Vector3>());
        _uvs.ToArray().CopyTo(mesh.TexCoordsAs<Vector2>());
        _indices.ToArray().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
