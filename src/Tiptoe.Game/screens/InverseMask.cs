using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.UI;

/// <summary>
/// An image drawn everywhere except inside the enclosing mask: a dark overlay with a hole cut where
/// the player should look.
/// </summary>
public class InverseMask : Image
{
    /// <summary>The comparison "not equal" in the graphics interface's numbering of stencil tests.</summary>
    private const int STENCIL_NOT_EQUAL = 6;

    protected override Material GetMaterialForRendering(Material baseMaterial)
    {
        var copy = new Material(baseMaterial);
        copy.SetInt(Material.StencilCompProperty, STENCIL_NOT_EQUAL);
        return copy;
    }
}
