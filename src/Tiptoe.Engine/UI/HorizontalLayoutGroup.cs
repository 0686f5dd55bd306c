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

    protected override void Layout(List<RectTransform> children, Vector2 inner)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var shared = (inner.X - (spacing * (n - 1))) / n;
        var total = spacing * (n - 1);
        foreach (var c in children)
        {
            total += childControlWidth ? shared : c.sizeDelta.X;
        }

        var x = (inner.X - total) * AlignX;
        foreach (var c in children)
        {
            var size = new Vector2(childControlWidth ? shared : c.sizeDelta.X, childControlHeight ? inner.Y : c.sizeDelta.Y);
            Put(c, x, (inner.Y - size.Y) * AlignDown, size);
            x += size.X + spacing;
        }
    }
}
