using System.Numerics;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Desktop.Window;

/// <summary>
/// Whether a built-in shape can be seen by the camera: its box's eight corners in clip space, culled
/// only when all of them lie beyond one and the same side of the view. Never culls what shows even a
/// corner, so the picture is the same; it saves the software renderer the draws off screen.
/// </summary>
internal static class FrustumTest
{
    private static readonly Vector3[] Corners =
    [
        new(-1, -1, -1), new(1, -1, -1), new(-1, 1, -1), new(1, 1, -1),
        new(-1, -1, 1), new(1, -1, 1), new(-1, 1, 1), new(1, 1, 1),
    ];

    /// <summary>Half the size of each built-in unit shape (the plane is 10 by 10, the cylinder and capsule 2 high).</summary>
    public static Vector3 HalfExtent(MeshShape shape) => shape switch
    {
        MeshShape.Plane => new Vector3(5f, 0.001f, 5f),
        MeshShape.Cylinder or MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>False only when the box of half size <paramref name="half"/> under <paramref name="shapeToClip"/> is wholly outside the view.</summary>
    public static bool MayBeSeen(in Matrix4x4 shapeToClip, Vector3 half)
    {
        var outside = 0x3F;
        foreach (var corner in Corners)
        {
            var c = Vector4.Transform(new Vector4(corner * half, 1f), shapeToClip);
            var flags = 0;
            flags |= c.X < -c.W ? 1 : 0;
            flags |= c.X > c.W ? 2 : 0;
            flags |= c.Y < -c.W ? 4 : 0;
            flags |= c.Y > c.W ? 8 : 0;
            flags |= c.Z < -c.W ? 16 : 0;
            flags |= c.Z > c.W ? 32 : 0;
            outside &= flags;
            if (outside == 0)
            {
                return true;
            }
        }

        return false;
    }
}
