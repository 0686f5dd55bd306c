using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Rendering;

/// <summary>One piece of a character's body drawing: a shape fixed to a bone of the rig.</summary>
public sealed class BodyPart
{
    /// <summary>Path of the bone below the body's object ("Hips/Spine/Head"); empty for the body's object itself.</summary>
    public string bone = string.Empty;

    /// <summary>The shape; <see cref="MeshShape.Custom"/> is not allowed here.</summary>
    public MeshShape shape = MeshShape.Box;

    /// <summary>Size of the unit shape in the bone's local units.</summary>
    public Vector3 size = Vector3.One;

    /// <summary>Centre of the shape in the bone's local space.</summary>
    public Vector3 offset;

    /// <summary>Turn of the shape in the bone's local space, Euler degrees.</summary>
    public Vector3 rotation;

    /// <summary>Multiplies the body material's colour.</summary>
    public Color color = Color.White;
}
