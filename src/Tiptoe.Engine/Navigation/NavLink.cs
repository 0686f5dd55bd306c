using System.Numerics;

namespace Tiptoe.Engine.Navigation;

/// <summary>A way from one rectangle into a neighbour across a stretch of their shared edge (the portal), in world x and z.</summary>
internal struct NavLink
{
    public int To;
    public Vector2 A;
    public Vector2 B;
}
