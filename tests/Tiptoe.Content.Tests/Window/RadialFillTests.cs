using System.Numerics;
using Tiptoe.Desktop.Window;

namespace Tiptoe.Content.Tests.Window;

/// <summary>The outline of radial fills on a 100×50 rectangle at (10, 20), y down as drawn.</summary>
public sealed class RadialFillTests
{
    // Edge midpoints and corners of the rectangle.
    private static readonly Vector2 Bottom = new(60, 70), Top = new(60, 20), Left = new(10, 45), Right = new(110, 45);
    private static readonly Vector2 TopLeft = new(10, 20), TopRight = new(110, 20), BottomLeft = new(10, 70), BottomRight = new(110, 70);

    public static TheoryData<string, int, bool, float, Vector2[]> Cases => new()
    {
        // Clockwise on the screen from the bottom goes left first.
        { "a quarter clockwise from the bottom", 0, true, 0.25f, new[] { Bottom, BottomLeft, Left } },
        { "a quarter counter-clockwise from the bottom", 0, false, 0.25f, new[] { Bottom, BottomRight, Right } },
        { "half clockwise from the top", 2, true, 0.5f, new[] { Top, TopRight, BottomRight, Bottom } },
        { "half counter-clockwise from the right", 1, false, 0.5f, new[] { Right, TopRight, TopLeft, Left } },
        { "all of it, from the left", 3, true, 1f, new[] { Left, TopLeft, TopRight, BottomRight, BottomLeft, Left } },
        { "nothing", 0, true, 0f, new[] { Bottom, Bottom } },
        { "more than all is all", 2, false, 1.5f, new[] { Top, TopLeft, BottomLeft, BottomRight, TopRight, Top } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Outline_RunsFromTheStart_ThroughThePassedCorners_ToTheEnd(string name, int origin, bool clockwise, float fill, Vector2[] expected)
    {
        var rim = new Vector2[RadialFill.MaxPoints];

        var count = RadialFill.Outline(new Vector2(10, 20), new Vector2(100, 50), origin, clockwise, fill, rim);

        Assert.True(count == expected.Length, $"{name}: {count} points, expected {expected.Length}");
        for (var i = 0; i < count; i++)
        {
            Assert.True(Vector2.Distance(rim[i], expected[i]) < 1e-3f, $"{name}: point {i} is {rim[i]}, expected {expected[i]}");
        }
    }

    [Fact]
    public void APartialSweep_EndsOnTheEdgeAtItsAngle()
    {
        var rim = new Vector2[RadialFill.MaxPoints];

        // An eighth clockwise from the right ends 45° below the +x axis: on the bottom edge of this wide rectangle.
        var count = RadialFill.Outline(new Vector2(10, 20), new Vector2(100, 50), 1, true, 0.125f, rim);

        Assert.Equal(3, count);
        Assert.True(Vector2.Distance(rim[1], BottomRight) < 1e-3f, $"corner {rim[1]}");
        Assert.True(Vector2.Distance(rim[2], new Vector2(85, 70)) < 1e-3f, $"end {rim[2]}");
    }
}
