namespace Tiptoe.Engine.Navigation;

/// <summary>A rectangle of walkable cells at one height: a node of the path search.</summary>
internal struct NavRect
{
    public int X0;
    public int Z0;
    public int X1;
    public int Z1;
    public float Height;
    public int Component;
    public int FirstLink;
    public int LinkCount;
}
