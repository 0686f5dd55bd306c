using System.Numerics;
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// A perspective view of the world from its object's transform, filling the whole screen.
/// </summary>
/// <remarks>
/// The world is left-handed: y up, +z forward, +x right. The camera looks along its transform's
/// forward (+z) with its up (+y). Screen points are in pixels with x to the right from the left
/// edge and y upwards from the bottom edge; their z is the distance in front of the camera along
/// its forward axis, in world units (negative behind it).
/// </remarks>
public sealed class Camera : Behaviour
{
    private static readonly RemovableList<Camera> Live = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float nearClip = 0.1f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float farClip = 500f;

    /// <summary>Colour the screen is cleared to before the world is drawn.</summary>
    public Color clearColor = new(0.55f, 0.7f, 0.85f);

    /// <summary>Marks the camera that <see cref="Main"/> prefers over others.</summary>
    public bool isMain;

    /// <summary>
    /// Among the cameras marked main, the one with the highest priority is <see cref="Main"/>: a
    /// cutscene's camera with a higher one takes over while it is enabled and hands back when it goes.
    /// </summary>
    public int priority;

    /// <summary>
    /// The enabled camera marked main with the highest <see cref="priority"/> (the first enabled among
    /// equals), else the first enabled camera; null when none is enabled.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Live)
            {
                if (c.isMain && (best == null || c.priority > best.priority))
                {
                    best = c;
                }
            }

            return best ?? (Live.Count > 0 ? Live[0] : null);
        }
    }

    /// <summary>Every enabled camera on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> All => Live;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect => Screen.Aspect;

    /// <summary>
    /// World to view space, in the System.Numerics row-vector convention (<c>v' = v × M</c>).
    /// View space is right-handed as OpenGL wants it: the camera at the origin looking along −z,
    /// +x to the right of the screen, +y up. Because the world is left-handed this matrix mirrors z,
    /// so the winding of triangles flips: draw with back-face culling off, or cull clockwise faces
    /// as GL sees them. Raylib's rlgl takes matrices transposed from System.Numerics.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var toCamera);
            return toCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>
    /// View to clip space, OpenGL style, row-vector convention: after the divide by w, x and y run
    /// from −1 to 1 across the screen and depth from −1 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var f = 1f / MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
            var n = nearClip;
            var fa = farClip;
            var m = default(Matrix4x4);
            m.M11 = f / Aspect;
            m.M22 = f;
            m.M33 = (fa + n) / (n - fa);
            m.M34 = -1f;
            m.M43 = 2f * fa * n / (n - fa);
            return m;
        }
    }

    /// <summary>
    /// The pixel where a world point appears: x from the left edge, y up from the bottom edge, z the
    /// distance in front of the camera along its forward axis (negative when behind; x and y are then
    /// mirrored, as a projection through the camera's centre gives).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        var tanHalf = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = depth < 0f ? -1e-6f : 1e-6f;
        }

        var ndcX = local.X / (depth * tanHalf * Aspect);
        var ndcY = local.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, local.Z);
    }

    /// <summary>
    /// The ray from the camera through a pixel (x from the left, y up from the bottom): its origin on
    /// the near plane and its unit direction in world space.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 pixel)
    {
        var tanHalf = MathF.Tan(fieldOfView * Mathx.Deg2Rad * 0.5f);
        var ndcX = (pixel.X / Screen.Width * 2f) - 1f;
        var ndcY = (pixel.Y / Screen.Height * 2f) - 1f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        var origin = Transform.Position + Vector3.Transform(local * nearClip, rotation);
        return (origin, direction);
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
