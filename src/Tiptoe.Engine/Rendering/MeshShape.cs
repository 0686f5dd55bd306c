namespace Tiptoe.Engine.Rendering;

/// <summary>
/// The built-in shapes a renderer can show, each centred on its object and one unit across before
/// the object's scale: a cube of side 1, a sphere of diameter 1, a cylinder and a capsule of diameter
/// 1 and height 2 along y, a plane of 10 by 10 units in x-z facing up. <see cref="Custom"/> shows a <see cref="Mesh"/>.
/// </summary>
public enum MeshShape
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Custom,
}
