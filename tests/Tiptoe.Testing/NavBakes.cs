using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;

namespace Tiptoe.Testing;

/// <summary>The navigation bake against its slow reference, for tests of small scenes and of whole levels.</summary>
public static class NavBakes
{
    /// <summary>Bakes a surface as the game does and with one tree ray cast per cell: whether every cell, rectangle and link is the same, and both rectangle counts (-1 for no mesh).</summary>
    public static (bool Same, int Rects, int ReferenceRects) CompareWithOneRayPerCell(NavMeshSurface surface, PhysicsWorld world)
    {
        var fast = NavMeshData.Bake(surface, world);
        var reference = NavMeshData.Bake(surface, world, oneByOne: true);
        return (fast != null && reference != null && fast.SameAs(reference), fast?.RectCount ?? -1, reference?.RectCount ?? -1);
    }
}
