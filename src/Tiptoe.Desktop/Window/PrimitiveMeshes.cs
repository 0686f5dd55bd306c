using System.Numerics;
using Raylib_cs;
using Tiptoe.Engine.Rendering;
using EngineMesh = Tiptoe.Engine.Rendering.Mesh;
using Mesh = Raylib_cs.Mesh;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// The primitive shapes renderers name, uploaded once, in the game's unit sizes: a box of side 1, a
/// sphere of diameter 1, a cylinder and a capsule of height 2 and diameter 1 centred on their object,
/// a plane of 10 by 10 facing up, and a quad of side 1 facing up for shadows, sprites and particles.
/// </summary>
internal sealed class PrimitiveMeshes : IDisposable
{
    private const int Segments = 24;

    private readonly Dictionary<MeshShape, EngineMesh> _units = new();

    public PrimitiveMeshes()
    {
        Box = Raylib.GenMeshCube(1f, 1f, 1f);
        Plane = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        Quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        Sphere = BuildSphere();
        Capsule = BuildCapsule();
        Cylinder = BuildCylinder();
    }

    public Mesh Box { get; }

    public Mesh Sphere { get; }

    public Mesh Cylinder { get; }

    public Mesh Capsule { get; }

    public Mesh Plane { get; }

    public Mesh Quad { get; }

    /// <summary>The drawn shape of <paramref name="shape"/> as an engine mesh, for merging static shapes; null for a custom shape.</summary>
    public EngineMesh? Unit(MeshShape shape)
    {
        if (shape == MeshShape.Custom)
        {
            return null;
        }

        if (!_units.TryGetValue(shape, out var unit))
        {
            unit = ToEngine(Of(shape), shape.ToString());
            _units.Add(shape, unit);
        }

        return unit;
    }

    /// <summary>The drawn mesh of a built-in shape (a box for anything unknown).</summary>
    public Mesh Of(MeshShape shape) => shape switch
    {
        MeshShape.Sphere => Sphere,
        MeshShape.Cylinder => Cylinder,
        MeshShape.Capsule => Capsule,
        MeshShape.Plane => Plane,
        _ => Box,
    };

    private static unsafe EngineMesh ToEngine(Mesh source, string name)
    {
        var mesh = new EngineMesh(name);
        var count = source.VertexCount;
        mesh.SetVertices(new ReadOnlySpan<Vector3>((void*)source.Vertices, count));
        if (source.Normals != null)
        {
            mesh.SetNormals(new ReadOnlySpan<Vector3>((void*)source.Normals, count));
        }

        var indices = new int[source.TriangleCount * 3];
        for (var i = 0; i < indices.Length; i++)
        {
            indices[i] = source.Indices != null ? source.Indices[i] : i;
        }

        mesh.SetTriangles(indices);
        return mesh;
    }

    private static Mesh BuildSphere()
    {
        var profile = new List<(float, float, Vector2)>();
        const int rings = 16;
        for (var k = 0; k <= rings; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * k / rings);
            profile.Add((0.5f * sin, 0.5f * cos, new Vector2(sin, cos)));
        }

        var b = new MeshBuilder();
        b.Lathe(profile, Segments);
        return b.Upload();
    }

    /// <summary>Raylib has no capsule generator: two hemispheres of radius 0.5 joined by a cylinder of length 1.</summary>
    private static Mesh BuildCapsule()
    {
        var profile = new List<(float, float, Vector2)>();
        const int capRings = 8;
        for (var k = 0; k <= capRings; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * 0.5f * k / capRings);
            profile.Add((0.5f * sin, 0.5f + (0.5f * cos), new Vector2(sin, cos)));
        }

        for (var k = 0; k <= capRings; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.PI * 0.5f * (1f + ((float)k / capRings)));
            profile.Add((0.5f * sin, -0.5f + (0.5f * cos), new Vector2(sin, cos)));
        }

        var b = new MeshBuilder();
        b.Lathe(profile, Segments);
        return b.Upload();
    }

    private static Mesh BuildCylinder()
    {
        var b = new MeshBuilder();
        b.Lathe(new List<(float, float, Vector2)> { (0.5f, 1f, Vector2.UnitX), (0.5f, -1f, Vector2.UnitX) }, Segments);
        b.Disc(0.5f, 1f, true, Segments);
        b.Disc(0.5f, -1f, false, Segments);
        return b.Upload();
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(Box);
        Raylib.UnloadMesh(Sphere);
        Raylib.UnloadMesh(Cylinder);
        Raylib.UnloadMesh(Capsule);
        Raylib.UnloadMesh(Plane);
        Raylib.UnloadMesh(Quad);
    }
}
