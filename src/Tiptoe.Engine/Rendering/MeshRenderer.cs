using System.Numerics;
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Draws a built-in shape or a <see cref="Mesh"/> at its object's transform with a material. The host
/// draws every enabled renderer on an active object each frame.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly RemovableList<MeshRenderer> Live = new();

    /// <summary>The shape to draw; <see cref="MeshShape.Custom"/> draws <see cref="mesh"/>.</summary>
    public MeshShape shape = MeshShape.Box;

    /// <summary>Size of the shape in the object's local units, on top of the object's scale.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Offset of the shape's centre in the object's local space.</summary>
    public Vector3 center;

    /// <summary>The mesh to draw; when set it is drawn instead of <see cref="shape"/>.</summary>
    public Mesh? mesh;

    /// <summary>The look; none draws plain white lit.</summary>
    public Material? material;

    /// <summary>Whether a soft dark disc is drawn on the ground below the object.</summary>
    public bool castsShadow;

    /// <summary>Every enabled renderer on an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<MeshRenderer> All => Live;

    /// <summary>Whether the renderer draws <see cref="mesh"/> rather than a built-in shape (a custom shape without a mesh draws nothing).</summary>
    public bool DrawsMesh => mesh != null;

    /// <summary>Whether there is anything to draw.</summary>
    public bool HasGeometry => mesh != null || shape != MeshShape.Custom;

    /// <summary>
    /// The matrix that takes the unit shape (or the mesh's vertices) to world space: size and centre,
    /// then the object's local-to-world (System.Numerics row-vector convention).
    /// </summary>
    public Matrix4x4 ShapeToWorld
    {
        get
        {
            var local = DrawsMesh ? Matrix4x4.Identity : Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center);
            return local * Transform.LocalToWorld;
        }
    }

    protected override void OnEnable() => Live.Add(this);

    protected override void OnDisable() => Live.Remove(this);
}
