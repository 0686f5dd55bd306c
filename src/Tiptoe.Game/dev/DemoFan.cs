using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The demo scene's sweeping fan: a flat sector in front of its object, remade every frame as its
/// opening breathes, drawn by the <see cref="MeshRenderer"/> on the same object. It shows a mesh that
/// changes every frame without allocating. Stands in for the cone mesh of <c>FieldOfView</c>.
/// </summary>
public sealed class DemoFan : Behaviour
{
    /// <summary>Length of the fan in world units.</summary>
    public float radius = 3f;

    /// <summary>Half the opening at rest, in degrees.</summary>
    public float halfAngle = 35f;

    /// <summary>How far the opening swings either way, in degrees.</summary>
    public float swing = 10f;

    /// <summary>Swings per second.</summary>
    public float frequency = 0.5f;

    /// <summary>Triangles in the fan.</summary>
    public int segments = 32;

    private readonly Mesh _mesh = new("demo fan");
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    /// <summary>The mesh the fan writes into.</summary>
    public Mesh Mesh => _mesh;

    protected override void OnStart()
    {
        var count = Math.Max(1, segments);
        _vertices = new Vector3[count + 2];
        _normals = new Vector3[count + 2];
        _triangles = new int[count * 3];
        Array.Fill(_normals, Vector3.UnitY);
        for (var i = 0; i < count; i++)
        {
            // Clockwise seen from above, the front of the world's left-handed triangles.
            _triangles[(i * 3) + 0] = 0;
            _triangles[(i * 3) + 1] = i + 1;
            _triangles[(i * 3) + 2] = i + 2;
        }

        GetComponent<MeshRenderer>().mesh = _mesh;
        Rebuild();
    }

    protected override void OnUpdate() => Rebuild();

    private void Rebuild()
    {
        var count = _triangles.Length / 3;
        var half = (halfAngle + (swing * MathF.Sin((float)(Time.Elapsed * frequency * Math.Tau)))) * (MathF.PI / 180f);
        _vertices[0] = Vector3.Zero;
        for (var i = 0; i <= count; i++)
        {
            var angle = -half + (2f * half * i / count);
            _vertices[i + 1] = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
        }

        _mesh.Clear();
        _mesh.SetVertices(_vertices);
        _mesh.SetNormals(_normals);
        _mesh.SetTriangles(_triangles);
    }
}
