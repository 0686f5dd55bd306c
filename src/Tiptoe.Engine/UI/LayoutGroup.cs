using System.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// Places the active children of its object that have a <see cref="RectTransform"/>, in child order,
/// inside its own rectangle less <see cref="padding"/>. It sets their anchors to its top-left corner,
/// their <see cref="RectTransform.sizeDelta"/> and their <see cref="RectTransform.anchoredPosition"/>;
/// inactive children are skipped and leave no gap. The screen widgets system arranges every group
/// each frame before drawing and hit testing; <see cref="Arrange()"/> does it at once.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = new();

    public Padding padding = new();

    /// <summary>Where the block of children sits when it is smaller than the space.</summary>
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    /// <summary>Lays the children out now, in the group's current rectangle.</summary>
    public void Arrange()
    {
        var rect = GetComponentOrNull<RectTransform>();
        Arrange(rect?.Size ?? Vector2.Zero);
    }

    internal void Arrange(Vector2 size)
    {
        _children.Clear();
        var all = SceneObject.Children;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].ActiveSelf && all[i].TryGetComponent<RectTransform>(out var rt))
            {
                _children.Add(rt);
            }
        }

        var inner = new Vector2(size.X - padding.left - padding.right, size.Y - padding.top - padding.bottom);
        Layout(_children, inner);
    }

    /// <summary>Places <paramref name="children"/> in a space of <paramref name="inner"/> units, using <see cref="Put"/>.</summary>
    protected abstract void Layout(List<RectTransform> children, Vector2 inner);

    /// <summary>Horizontal placement of the block: 0 left, 0.5 centre, 1 right.</summary>
    protected float AlignX => (int)childAlignment % 3 * 0.5f;

    /// <summary>Vertical placement of the block measured from the top: 0 top, 0.5 middle, 1 bottom.</summary>
    protected float AlignDown => (int)childAlignment / 3 * 0.5f;

    /// <summary>
    /// Places children one after another along one axis, <paramref name="spacing"/> apart; each takes an
    /// even share of the line when <paramref name="shareLine"/>, else its own size, and the whole
    /// breadth of the line when <paramref name="fillBreadth"/>, else its own.
    /// </summary>
    protected void LayoutLine(List<RectTransform> children, Vector2 inner, bool horizontal, float spacing, bool shareLine, bool fillBreadth)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var length = horizontal ? inner.X : inner.Y;
        var breadth = horizontal ? inner.Y : inner.X;
        var share = (length - (spacing * (n - 1))) / n;
        var total = spacing * (n - 1);
        foreach (var c in children)
        {
            total += shareLine ? share : Along(c.sizeDelta);
        }

        // Distance along the line from its start (left, or top), and across it.
        var along = (length - total) * (horizontal ? AlignX : AlignDown);
        foreach (var c in children)
        {
            var size = shareLine ? share : Along(c.sizeDelta);
            var across = fillBreadth ? breadth : Across(c.sizeDelta);
            var offset = (breadth - across) * (horizontal ? AlignDown : AlignX);
            if (horizontal)
            {
                Put(c, along, offset, new Vector2(size, across));
            }
            else
            {
                Put(c, offset, along, new Vector2(across, size));
            }

            along += size + spacing;
        }

        float Along(Vector2 v) => horizontal ? v.X : v.Y;

        float Across(Vector2 v) => horizontal ? v.Y : v.X;
    }

    /// <summary>Puts a child at <paramref name="x"/>, <paramref name="down"/> (its top-left corner, from the inner area's top-left, y down) with a size.</summary>
    protected void Put(RectTransform child, float x, float down, Vector2 size)
    {
        child.anchorMin = new Vector2(0f, 1f);
        child.anchorMax = new Vector2(0f, 1f);
        child.sizeDelta = size;
        var left = padding.left + x;
        var top = padding.top + down;
        child.anchoredPosition = new Vector2(left + (size.X * child.pivot.X), -(top + (size.Y * (1f - child.pivot.Y))));
    }
}
