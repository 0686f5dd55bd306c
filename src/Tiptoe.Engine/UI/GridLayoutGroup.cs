/*
 * Derives columns and rows from the child count and inner width, aligns the resulting block as a
 * whole, then gives each child its cell through Put, which overwrites the child's size.
 */
using System.Numerics;

namespace Tiptoe.Engine.UI;

/// <summary>Places the active children in cells of <see cref="cellSize"/>, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize = new(100f, 100f);

    public Vector2 spacing;

    public GridConstraint constraint = GridConstraint.Flexible;

    public int constraintCount = 2;

    /// <summary>The number of columns for <paramref name="count"/> children in a space <paramref name="innerWidth"/> wide.</summary>
    public int ColumnsFor(int count, float innerWidth)
    {
        // Adding one spacing to the width offsets the missing gap after the last column: width
        // 320, cells 100 and spacing 10 give 330 / 110 = 3.
        var columns = constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => (count + Math.Max(1, constraintCount) - 1) / Math.Max(1, constraintCount),
            _ => (int)MathF.Floor((innerWidth + spacing.X) / (cellSize.X + spacing.X)),
        };
        // The lower bound keeps Layout from dividing by zero; the upper stops empty columns from
        // widening the block and shifting its alignment.
        return Math.Clamp(columns, 1, Math.Max(1, count));
    }

    protected override void Layout(List<RectTransform> children, Vector2 inner)
    {
        var n = children.Count;
        if (n == 0)
        {
            return;
        }

        var columns = ColumnsFor(n, inner.X);
        var rows = (n + columns - 1) / columns;
        var block = new Vector2((columns * cellSize.X) + ((columns - 1) * spacing.X), (rows * cellSize.Y) + ((rows - 1) * spacing.Y));
        // Negative when the block is wider than the space and not left-aligned, so it overflows
        // leftwards.
        var x0 = (inner.X - block.X) * AlignX;
        var y0 = (inner.Y - block.Y) * AlignDown;
        for (var i = 0; i < n; i++)
        {
            var col = i % columns;
            var row = i / columns;
            Put(children[i], x0 + (col * (cellSize.X + spacing.X)), y0 + (row * (cellSize.Y + spacing.Y)), cellSize);
        }
    }
}
