/*
 * Checks which graphic takes a pointer press or a submit key, and what the hit button then does
 * and looks like. Tests build overlapping widgets through UiFixture, feed input one frame at a
 * time, and read click counters or the UiSystem found through the world's loop. Widgets made later
 * under the same parent lie in front, so the order of creation matters in the overlap tests.
 * Positions are lower-left corners in pixels with y up, because the fixture's canvas has a scale
 * factor of 1.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>An overlay image that draws only outside its mask, as a tutorial's dimmed screen with a hole does.</summary>
    private sealed class OutsideMaskImage : Image
    {
        /// <summary>
        /// Counts how often the UI asks for the rendering material, which lets a test tell a cached
        /// answer from a fresh one.
        /// </summary>
        public int Requests;

        protected override Material GetMaterialForRendering(Material baseMaterial)
        {
            Requests++;
            // The comparison is changed on a copy, so the material passed in keeps its own stencil
            // setting.
            var copy = new Material(baseMaterial);
            copy.SetInt(Material.StencilCompProperty, (int)StencilCompare.NotEqual);
            return copy;
        }
    }

    [Fact]
    public void ATap_ClicksOnlyTheTopmostButton()
    {
        using var ui = new UiFixture();
        var (_, below) = ui.Button("Below", new Vector2(100, 100), new Vector2(200, 100));
        var (_, above) = ui.Button("Above", new Vector2(150, 120), new Vector2(200, 100));

        // The point lies in both rectangles: Below spans 100 to 300 by 100 to 200, Above spans 150
        // to 350 by 120 to 220.
        ui.Tap(180, 150);

        Assert.Equal(0, below[0]);
        Assert.Equal(1, above[0]);
    }

    [Fact]
    public void ANonInteractableButton_LetsThePressThroughToTheOneBelow()
    {
        using var ui = new UiFixture();
        var (_, below) = ui.Button("Below", new Vector2(100, 100), new Vector2(200, 100));
        var (upper, above) = ui.Button("Above", new Vector2(150, 120), new Vector2(200, 100));
        upper.interactable = false;

        ui.Tap(180, 150);

        Assert.Equal(1, below[0]);
        Assert.Equal(0, above[0]);
    }

    [Fact]
    public void APanelWithoutAControl_BlocksTheButtonsBehindIt_UnlessItIsNoRaycastTarget()
    {
        using var ui = new UiFixture();
        var (_, clicks) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));
        // Made after the button and covering 640 by 360 from the corner, the panel lies in front
        // of it and takes the hit although it has nothing to click.
        var panel = ui.Widget("Panel", Vector2.Zero, new Vector2(640, 360)).SceneObject.AddComponent<Image>();

        ui.Tap(150, 150);
        Assert.Equal(0, clicks[0]);

        panel.raycastTarget = false;
        ui.Tap(150, 150);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void AHitOnALabel_ReachesTheButtonAboveIt()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));
        // The label fills its parent button exactly, so the tap meets the label first and has to
        // be passed up the hierarchy to find the Button.
        var label = ui.Widget("Label", Vector2.Zero, new Vector2(200, 100), button.SceneObject).SceneObject.AddComponent<Text>();
        label.raycastTarget = true;

        ui.Tap(150, 150);

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void AHigherSortOrderCanvas_IsHitFirst_EvenWhenMadeEarlier()
    {
        using var ui = new UiFixture();
        ui.Canvas.sortOrder = 5;
        var (_, front) = ui.Button("Front", new Vector2(100, 100), new Vector2(200, 100));
        // This second canvas is made later and keeps its default sort order, so creation order
        // alone would put its button in front.
        var back = SceneObject.Create("Back").AddComponent<Canvas>();
        back.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var (_, behind) = ui.Button("Behind", new Vector2(100, 100), new Vector2(200, 100), back.SceneObject);

        ui.Tap(150, 150);

        Assert.Equal(1, front[0]);
        Assert.Equal(0, behind[0]);
        var items = ui.World.Loop.GetSystem<UiSystem>().Items.ToArray();
        // Items run from back to front, the reverse of the order in which hits are tried.
        Assert.Equal(new[] { "Behind", "Front" }, items.Select(i => i.Graphic.Name));
    }

    [Theory]
    [InlineData(150f, 150f, 400f, 400f, 0)] // released elsewhere
    [InlineData(150f, 150f, 160f, 140f, 1)] // moved a little but still over it
    public void AClick_NeedsTheReleaseOverTheButtonItWentDownOn(float downX, float downY, float upX, float upY, int expected)
    {
        using var ui = new UiFixture();
        var (_, clicks) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));

        // Three frames: press, move while still held, release. The button covers 100 to 300 by 100
        // to 200, so (160, 140) is still over it and (400, 400) is not.
        ui.Pointer(downX, downY, true);
        ui.Pointer(upX, upY, true);
        ui.Pointer(upX, upY, false);

        Assert.Equal(expected, clicks[0]);
    }

    [Fact]
    public void PressingEmptySpaceThenReleasingOverAButton_DoesNotClick()
    {
        using var ui = new UiFixture();
        var (_, clicks) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));

        ui.Pointer(600, 600, true);
        // The held pointer is dragged onto the button, but the press began on empty space, so the
        // release there has no pressed button to click.
        ui.Pointer(150, 150, true);
        ui.Pointer(150, 150, false);

        Assert.Equal(0, clicks[0]);
    }

    [Fact]
    public void AButtonSwitchedOffWhilePressed_IsNotClickedOnRelease()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));

        ui.Pointer(150, 150, true);
        button.SceneObject.SetActive(false);
        // This held frame runs while the button is off, so the system drops the press. Switching
        // the button on again before the release does not bring it back.
        ui.Pointer(150, 150, true);
        button.SceneObject.SetActive(true);
        ui.Pointer(150, 150, false);

        Assert.Equal(0, clicks[0]);
        Assert.Null(ui.World.Loop.GetSystem<UiSystem>().Pressed);
    }

    [Fact]
    public void AnOverlayDrawnOutsideItsMask_BlocksEverywhereButTheHole()
    {
        using var ui = new UiFixture();
        var (_, clicks) = ui.Button("Target", new Vector2(100, 100), new Vector2(100, 100));
        var (_, other) = ui.Button("Other", new Vector2(400, 400), new Vector2(100, 100));
        var hole = ui.Widget("Hole", new Vector2(100, 100), new Vector2(100, 100));
        hole.SceneObject.AddComponent<Image>().raycastTarget = false;
        hole.SceneObject.AddComponent<Mask>().showMaskGraphic = false;
        // The offset is measured from the hole's lower-left corner at (100, 100), so the overlay
        // starts at (0, 0) and covers the whole 1280 by 720 screen.
        var overlay = ui.Widget("Overlay", new Vector2(-100, -100), new Vector2(1280, 720), hole.SceneObject);
        var dim = overlay.SceneObject.AddComponent<OutsideMaskImage>();

        ui.Tap(120, 120);
        // This point is over Other but outside the hole, where the overlay draws and therefore
        // takes the hit.
        ui.Tap(450, 450);

        Assert.Equal(1, clicks[0]);
        Assert.Equal(0, other[0]);

        var system = ui.World.Loop.GetSystem<UiSystem>();
        var items = system.Items.ToArray();
        var holeItem = items.Single(i => i.Graphic.Name == "Hole");
        var dimItem = items.Single(i => i.Graphic == dim);
        // A mask with a hidden graphic still has an item in the list, because it has to write the
        // mask that the overlay is compared with.
        Assert.False(holeItem.Visible);
        Assert.Equal(dimItem.Mask, holeItem.WritesMask);
        Assert.Equal(StencilCompare.NotEqual, dimItem.Compare);
        Assert.Equal(new ScreenRect(100, 100, 100, 100), system.Masks[dimItem.Mask].Rect);
    }

    [Fact]
    public void ARenderMaterialOverride_IsAskedOncePerChange_NotEveryFrame()
    {
        using var ui = new UiFixture();
        var mask = ui.Widget("Mask", Vector2.Zero, new Vector2(100, 100));
        mask.SceneObject.AddComponent<Image>();
        mask.SceneObject.AddComponent<Mask>();
        var dim = ui.Widget("Dim", Vector2.Zero, new Vector2(100, 100), mask.SceneObject).SceneObject.AddComponent<OutsideMaskImage>();
        var inside = ui.Widget("Inside", Vector2.Zero, new Vector2(10, 10), mask.SceneObject).SceneObject.AddComponent<Image>();

        ui.World.Frames(5);
        var afterFrames = dim.Requests;
        // Five frames cost one request. Assigning a material makes the cached answer stale, and
        // the three frames after it add just one more.
        dim.material = new Material();
        ui.World.Frames(3);

        Assert.Equal(1, afterFrames);
        Assert.Equal(2, dim.Requests);
        var items = ui.World.Loop.GetSystem<UiSystem>().Items.ToArray();
        // The plain image under the same mask draws inside it, and the mask's own image is not
        // tested against it, so the override affects only its own graphic.
        Assert.Equal(StencilCompare.Equal, items.Single(i => i.Graphic == inside).Compare);
        Assert.Equal(StencilCompare.Always, items.Single(i => i.Graphic.Name == "Mask").Compare);
    }

    [Fact]
    public void SubmitKeys_ClickTheSelectedButton_OnlyWhileItIsInteractable()
    {
        using var ui = new UiFixture();
        var (button, clicks) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));

        ui.Keys(Key.Enter);
        Assert.Equal(0, clicks[0]);

        button.Select();
        // Enter was still held from the check above. A frame without keys releases it, so the next
        // Enter is a new press; the one after that is the same key held and adds no click.
        ui.Keys();
        ui.Keys(Key.Enter);
        ui.Keys(Key.Enter);
        Assert.Equal(1, clicks[0]);

        button.interactable = false;
        ui.Keys();
        ui.Keys(Key.Enter);
        // A direct Submit obeys interactable just as the key does, so the count stays at 1.
        button.Submit();
        Assert.Equal(1, clicks[0]);

        button.interactable = true;
        button.Submit();
        Assert.Equal(2, clicks[0]);
    }

    [Fact]
    public void ButtonLook_TintsWhilePressedAndWhenDisabled_AndScalesWithTheScaleTransition()
    {
        using var ui = new UiFixture();
        var (button, _) = ui.Button("Button", new Vector2(100, 100), new Vector2(200, 100));
        button.transition = Transition.ColorTintAndScale;
        var image = button.GetComponent<Image>();
        var rect = button.GetComponent<RectTransform>();

        ui.Pointer(150, 150, true);
        Assert.Equal(button.pressedColor, image.Tint);
        // Rect includes the pressed scale, while Size below stays at the laid-out 200 by 100.
        Assert.Equal(200f * button.pressedScale, rect.Rect.Width, 3);
        Assert.Equal(new Vector2(200, 100), rect.Size);

        ui.Pointer(150, 150, false);
        Assert.Equal(button.normalColor, image.Tint);
        Assert.Equal(200f, rect.Rect.Width);

        button.interactable = false;
        ui.World.Frames(1);
        Assert.Equal(button.disabledColor, image.Tint);
        // The button's image is the only graphic, hence index 0. The tint multiplies the image's
        // own color when the item is built and does not overwrite it.
        Assert.Equal(image.color * button.disabledColor, ui.World.Loop.GetSystem<UiSystem>().Items[0].Color);
    }
}
