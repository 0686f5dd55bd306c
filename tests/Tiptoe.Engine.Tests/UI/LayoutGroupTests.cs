/*
 * Checks where the horizontal, vertical and grid layout groups put their children, using exact
 * screen rectangles. A test builds a parent widget, sets up its group, adds children, then either
 * runs a frame or calls Arrange directly before reading the results. Rectangles are given by their
 * lower-left corner with Y pointing up, so filling from the top means counting down from the
 * parent's upper edge.
 */
using System.Numerics;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public class LayoutGroupTests
{
    private static RectTransform[] Children(UiFixture ui, RectTransform parent, int count, Vector2 size)
    {
        var children = new RectTransform[count];
        for (var i = 0; i < count; i++)
        {
            // The far-off position makes sure that a correct rectangle can only come from the
            // group having moved the child.
            children[i] = ui.Widget("C" + i, new Vector2(999, 999), size, parent.SceneObject);
        }

        return children;
    }

    [Fact]
    public void Horizontal_PlacesActiveChildrenInOrder_SkippingInactiveOnesWithoutAGap()
    {
        using var ui = new UiFixture();
        var row = ui.Widget("Row", new Vector2(100, 100), new Vector2(500, 80));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.padding.left = 5;
        group.padding.top = 4;
        var c = Children(ui, row, 3, new Vector2(50, 40));
        c[1].SceneObject.SetActive(false);

        ui.World.Frames(1);

        // X is 100 + 5 padding = 105; Y is the top edge 180, less 4 padding and 40 height, so 136.
        // The next active child follows at 105 + 50 + 10 = 165.
        Assert.Equal(new ScreenRect(105, 136, 50, 40), c[0].Rect);
        Assert.Equal(new ScreenRect(165, 136, 50, 40), c[2].Rect);

        c[1].SceneObject.SetActive(true);
        // No explicit call is made: a frame alone must notice the reactivated child and push the
        // last one along.
        ui.World.Frames(1);

        Assert.Equal(new ScreenRect(165, 136, 50, 40), c[1].Rect);
        Assert.Equal(new ScreenRect(225, 136, 50, 40), c[2].Rect);
    }

    [Fact]
    public void Vertical_CentredAndControllingWidth_StacksFromTheMiddle()
    {
        using var ui = new UiFixture();
        var column = ui.Widget("Column", Vector2.Zero, new Vector2(200, 300));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 20;
        group.childAlignment = TextAnchor.MiddleCenter;
        // Makes the children 200 wide, like the column, instead of their own 50.
        group.childControlWidth = true;
        var c = Children(ui, column, 2, new Vector2(50, 40));

        group.Arrange();

        // Block height 100 in 300: 100 free above and below.
        Assert.Equal(new ScreenRect(0, 160, 200, 40), c[0].Rect);
        Assert.Equal(new ScreenRect(0, 100, 200, 40), c[1].Rect);
    }

    /// <summary>
    /// Flexible fits three columns, as 3 × 100 + 2 × 10 = 320 is within 350 and a fourth would need
    /// 430. Two fixed rows for five active children also need three.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 2, 2)]
    [InlineData(GridConstraint.Flexible, 0, 3)]
    [InlineData(GridConstraint.FixedRowCount, 2, 3)]
    public void Grid_FillsRowsFromTheTopLeft_WithActiveChildrenOnly(GridConstraint constraint, int count, int expectedColumns)
    {
        using var ui = new UiFixture();
        var grid = ui.Widget("Grid", new Vector2(0, 0), new Vector2(350, 400));
        var group = grid.SceneObject.AddComponent<GridLayoutGroup>();
        group.cellSize = new Vector2(100, 50);
        group.spacing = new Vector2(10, 5);
        group.constraint = constraint;
        group.constraintCount = count;
        var c = Children(ui, grid, 6, Vector2.One);
        c[0].SceneObject.SetActive(false);

        ui.World.Frames(1);

        var active = c.Skip(1).ToArray();
        for (var i = 0; i < active.Length; i++)
        {
            var col = i % expectedColumns;
            var row = i / expectedColumns;
            Assert.Equal(new ScreenRect(col * 110, 400 - 50 - (row * 55), 100, 50), active[i].Rect);
        }
    }
}
