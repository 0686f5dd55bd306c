using System.Numerics;
using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// A character's body drawing: shapes fixed to the bones of its rig (child transforms found by path),
/// all with one material, and a blob shadow on the ground under the object. Switching the component
/// off hides the whole body and its shadow.
/// </summary>
public sealed class BodyMesh : Behaviour
{
    private static readonly RemovableList<BodyMesh> Live = new();
    private Transform?[] _bones = Array.Empty<Transform?>();

    public List<BodyPart> parts = new();

    public Material? material;

    /// <summary>Radius of the blob shadow in world units; 0 draws none.</summary>
    public float shadowRadius = 0.35f;

    /// <summary>Darkness of the blob shadow's centre, 0 to 1.</summary>
    public float shadowOpacity = 0.45f;

    /// <summary>Every enabled body on an active object.</summary>
    public static IReadOnlyList<BodyMesh> All => Live;

    /// <summary>The bone of part <paramref name="index"/>: the transform its path names, or the body's own when the path is empty or not found.</summary>
    public Transform GetBone(int index)
    {
        if (_bones.Length != parts.Count)
        {
            ResolveBones();
        }

        return _bones[index] ?? Transform;
    }

    /// <summary>
    /// The matrix taking part <paramref name="index"/>'s unit shape to world space (row-vector
    /// convention): the part's size, rotation and offset, then its bone's local-to-world.
    /// </summary>
    public Matrix4x4 PartToWorld(int index)
    {
        var part = parts[index];
        var local = Matrix4x4.CreateScale(part.size) * Matrix4x4.CreateFromQuaternion(Mathx.Euler(part.rotation)) * Matrix4x4.CreateTranslation(part.offset);
        return local * GetBone(index).LocalToWorld;
    }

    /// <summary>Finds each part's bone again; call after the rig's children changed.</summary>
    public void ResolveBones()
    {
        _bones = new Transform?[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            var path = parts[i].bone;
            if (path.Length == 0)
            {
                continue;
            }

            var found = SceneObject.Find(path);
            if (found == null)
            {
                Log.Warning($"{this}: bone \"{path}\" not found; part {i} follows the body's object");
            }

            _bones[i] = found?.Transform;
        }
    }

    protected override void OnEnable()
    {
        ResolveBones();
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);
}
