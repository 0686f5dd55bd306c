/*
 * Tests how a mesh takes vertices, triangles, normals and colours, and how its version follows
 * that content. The version depends on the data and not on the number of calls, so clearing and
 * refilling with equal data gives the old version back. Vertices go in before triangles, because
 * the indices are checked against the vertices present. The tests share one static triangle, which
 * they must copy before altering.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Engine.Tests.Rendering;

public class MeshTests
{
    private static readonly Vector3[] Triangle = { new(0, 0, 0), new(0, 1, 0), new(1, 0, 0) };
    private static readonly int[] Indices = { 0, 1, 2 };

    private static Mesh Filled()
    {
        var mesh = new Mesh("cone");
        mesh.SetVertices(Triangle);
        mesh.SetTriangles(Indices);
        mesh.RecalculateNormals();
        return mesh;
    }

    [Fact]
    public void Version_ChangesOnlyWhenTheContentChanges()
    {
        var mesh = new Mesh();
        var empty = mesh.Version;
        mesh.Clear();
        Assert.Equal(empty, mesh.Version);

        mesh.SetVertices(Triangle);
        mesh.SetTriangles(Indices);
        mesh.RecalculateNormals();
        var built = mesh.Version;
        Assert.NotEqual(empty, built);
        Assert.Equal(built, mesh.Version);

        // A rebuild with equal data, as a view cone that did not move makes every frame.
        mesh.Clear();
        mesh.SetVertices(Triangle);
        mesh.SetTriangles(Indices);
        mesh.RecalculateNormals();
        Assert.Equal(built, mesh.Version);

        // The clone keeps the shared array intact for the other tests. Moving one coordinate from
        // 1 to 1.001 must already give another version.
        var moved = (Vector3[])Triangle.Clone();
        moved[2].X = 1.001f;
        mesh.SetVertices(moved);
        var changed = mesh.Version;
        Assert.NotEqual(built, changed);

        mesh.SetColors(new[] { Color.Red, Color.Red, Color.Red });
        Assert.NotEqual(changed, mesh.Version);
    }

    [Fact]
    public void Version_TellsAnEmptiedMeshFromTheBuiltOne()
    {
        var mesh = Filled();
        var built = mesh.Version;

        mesh.Clear();

        Assert.NotEqual(built, mesh.Version);
        Assert.Equal(0, mesh.VertexCount);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void SetFromArraysWithACount_UsesOnlyThatManyEntries()
    {
        var mesh = new Mesh();
        var buffer = new Vector3[10];
        Triangle.CopyTo(buffer, 0);
        // The 7s lie past the count and outside the three vertices, so reading them would make
        // SetTriangles throw.
        var indices = new[] { 0, 1, 2, 7, 7, 7 };

        mesh.SetVertices(buffer, 3);
        mesh.SetTriangles(indices, 3);

        Assert.Equal(Triangle, mesh.Vertices.ToArray());
        Assert.Equal(Indices, mesh.Indices.ToArray());
    }

    /// <summary>
    /// Three vertices allow the indices 0 to 2, so 3 is just past the end and -1 just before the
    /// start. A refused call must leave the mesh without indices.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of three")]
    [InlineData(new[] { 0, 1, 3 }, "outside")]
    [InlineData(new[] { 0, -1, 2 }, "outside")]
    public void BadTriangles_AreRefused(int[] indices, string message)
    {
        var mesh = new Mesh("m");
        mesh.SetVertices(Triangle);

        var e = Assert.ThrowsAny<ArgumentException>(() => mesh.SetTriangles(indices));

        Assert.Contains(message, e.Message);
        Assert.Equal(0, mesh.IndexCount);
    }

    [Fact]
    public void RecalculateNormals_PointOutOfTheClockwiseFrontFace()
    {
        // Seen from -z (a camera looking along +z), 0 -> 1 -> 2 runs clockwise.
        var mesh = Filled();

        // The edges from vertex 0 are (0, 1, 0) and (1, 0, 0); their cross product in that order
        // is (0, 0, -1).
        Assert.All(mesh.Normals.ToArray(), n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Bounds_SpanTheVerticesInUse()
    {
        var mesh = Filled();
        Assert.Equal((Vector3.Zero, new Vector3(1, 1, 0)), mesh.Bounds);
    }
}
