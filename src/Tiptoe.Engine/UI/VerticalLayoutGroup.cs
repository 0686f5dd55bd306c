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

    protected override void Layout(List<RectTransform> children, Vector2 inner)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var shared = (inner.Y - (spacing * (n - 1))) / n;
        var total = spacing * (n - 1);
        foreach (var c in children)
        {
            total += childControlHeight ? shared : c.sizeDelta.Y;
        }

        var down = (inner.Y - total) * AlignDown;
        foreach (var c in children)
        {
            var size = new Vector2(childControlWidth ? inner.X : c.sizeDelta.X, childControlHeight ? shared : c.sizeDelta.Y);
            Put(c, (inner.X - size.X) * AlignX, down, size);
            down += size.Y + spacing;
        }
    }
}
