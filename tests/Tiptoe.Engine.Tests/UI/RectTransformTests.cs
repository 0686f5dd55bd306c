/*
 * Checks how canvases and RectTransforms turn anchors, pivots, offsets and scales into pixel
 * rectangles. A test builds widgets through UiFixture, changes their fields and reads Rect, which
 * has to reflect the present values without a frame being run. Canvas units become pixels through
 * ScaleFactor, and y grows upwards from the lower-left corner.
 */
using System.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The ratios to the 1280 by 720 reference are averaged as logarithms. At 2560 by 720 they are
    /// 2 and 1, so a match of 0.5 gives the square root of 2, not 1.5. At 640 by 1440 they are 0.5
    /// and 2, which cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421356f)]
    [InlineData(640, 1440, 0.5f, 1f)]
    public void ScaleWithScreenSize_BlendsWidthAndHeightRatiosInLogSpace(int width, int height, float match, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        ui.Canvas.referenceResolution = new Vector2(1280, 720);
        ui.Canvas.matchWidthOrHeight = match;

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(width, height) / expected, ui.Canvas.SizeInUnits);
    }

    [Fact]
    public void ConstantPixelSize_IgnoresTheScreenSize()
    {
        using var ui = new UiFixture(3000, 2000, scaleFactor: 1.25f);
        // A reference size is set to show that this mode ignores it; 3000 / 1280 would give about
        // 2.34.
        ui.Canvas.referenceResolution = new Vector2(1280, 720);

        Assert.Equal(1.25f, ui.Canvas.ScaleFactor);
    }

    /// <summary>
    /// The lower-left corner is the anchor point plus the position, less pivot times size. In the
    /// fourth row (0, 720) + (30, -40) is (30, 680), and less the 100 of height that gives (30,
    /// 580). Where the anchors differ, sizeDelta is added to the span between them, so 1280 - 20
    /// gives 1260.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle on a 1280x720 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new ScreenRect(590, 335, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new ScreenRect(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 50), new ScreenRect(1170, 660, 100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(30, -40), new(200, 100), new ScreenRect(30, 580, 200, 100) },
        { new(1, 0), new(1, 0), new(0.5f, 0), new(-100, 0), new(80, 60), new ScreenRect(1140, 0, 80, 60) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -40), new ScreenRect(10, 20, 1260, 680) },
        { new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, 100), new(-100, 60), new ScreenRect(50, 430, 1180, 60) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffset_PlaceTheRectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        using var ui = new UiFixture();
        var rt = ui.Widget("W", position, size);
        // Widget has already set both anchors and the pivot to zero; these lines replace them
        // while position and size stay as given.
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;

        Assert.Equal(expected, rt.Rect);
    }

    [Fact]
    public void CanvasScale_MultipliesUnitsIntoPixels_AndChildrenPlaceInTheirParent()
    {
        using var ui = new UiFixture(2560, 1440, scaleFactor: 2f);
        var panel = ui.Widget("Panel", new Vector2(100, 50), new Vector2(300, 200));
        var child = ui.Widget("Child", new Vector2(-10, -10), new Vector2(40, 20), panel.SceneObject, anchor: Vector2.One);
        child.pivot = Vector2.One;

        Assert.Equal(new ScreenRect(200, 100, 600, 400), panel.Rect);
        // Top-right of the panel is (400, 250) units; the child's top-right corner sits 10 units inside it.
        Assert.Equal(new ScreenRect(700, 440, 80, 40), child.Rect);
    }

    [Fact]
    public void TransformScale_ScalesTheWidgetAndItsChildrenAboutThePivot()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", new Vector2(100, 100), new Vector2(200, 100));
        panel.pivot = new Vector2(0.5f, 0.5f);
        var child = ui.Widget("Child", Vector2.Zero, new Vector2(50, 50), panel.SceneObject);
        panel.Transform.LocalScale = new Vector3(2, 2, 1);

        // Unscaled the panel spans (0..200, 50..150) around its pivot (100, 100).
        Assert.Equal(new ScreenRect(-100, 0, 400, 200), panel.Rect);
        // The child hangs on the panel's lower-left corner, so it moves there with the scaled
        // panel and doubles from 50 to 100.
        Assert.Equal(new ScreenRect(-100, 0, 100, 100), child.Rect);
        Assert.Equal(new Vector2(200, 100), panel.Size);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 2f)]
    [InlineData(0f, 1f, 1.5f)]
    public void SettingScreenPosition_PutsThePivotOnThatPixel(float anchorX, float anchorY, float scale)
    {
        // The screen grows with the scale factor, so the canvas stays 1280 by 720 units in each
        // row while the target is given in pixels.
        using var ui = new UiFixture((int)(1280 * scale), (int)(720 * scale), scaleFactor: scale);
        var parent = ui.Widget("Parent", new Vector2(40, 30), new Vector2(600, 400));
        var marker = ui.Widget("Marker", new Vector2(7, 9), new Vector2(20, 10), parent.SceneObject, anchor: new Vector2(anchorX, anchorY));
        marker.pivot = new Vector2(0.5f, 0f);

        marker.SetScreenPosition(new Vector3(321, 456, 12));

        Assert.Equal(321f, marker.ScreenPosition.X, 3);
        Assert.Equal(456f, marker.ScreenPosition.Y, 3);
        // With a pivot of (0.5, 0) the target is the middle of the bottom edge, hence the center
        // in X but the lower edge in Y.
        Assert.Equal(321f, marker.Rect.Center.X, 3);
        Assert.Equal(456f, marker.Rect.Y, 3);
    }

    [Fact]
    public void AWidgetOutsideAnyCanvas_IsPlacedOnTheScreenInPixels()
    {
        using var world = new TestWorld();
        Screen.SetSize(800, 600);
        var rt = SceneObject.Create("Loose").AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.One;
        rt.sizeDelta = new Vector2(100, 100);

        // Without a canvas the screen is the parent: the anchor is (800, 600), and the default
        // pivot centers the 100 by 100 rectangle on it, half beyond each edge.
        Assert.Equal(new ScreenRect(750, 550, 100, 100), rt.Rect);
        Assert.Null(rt.Canvas);
    }
}
