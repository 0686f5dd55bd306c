using System.Numerics;

namespace Tiptoe.Engine.UI;

/// <summary>Places the active children in a row, left to right, <see cref="spacing"/> apart.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing;

    /// <summary>Whether the children share the row's width evenly (else each keeps its own width).</summary>
    public bool childControlWidth;

    /// <summary>Whether the children take the row's full height (else each keeps its own height).</summary>
    public bool childControlHeight;

    protected override void Layout(List<RectTransform> children, Vector2 inner) =>
        LayoutLine(children, inner, horizontal: true, spacing, childControlWidth, childControlHeight);
}
