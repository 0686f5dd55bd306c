using System.Numerics;

namespace Tiptoe.Engine.UI;

/// <summary>Places the active children in a column, top to bottom, <see cref="spacing"/> apart.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>Whether the children take the column's full width (else each keeps its own width).</summary>
    public bool childControlWidth;

    /// <summary>Whether the children share the column's height evenly (else each keeps its own height).</summary>
    public bool childControlHeight;

    protected override void Layout(List<RectTransform> children, Vector2 inner) =>
        LayoutLine(children, inner, horizontal: false, spacing, childControlHeight, childControlWidth);
}
