/*
 * Exercises an on-screen stick through simulated pointer and key frames, reading back its
 * Direction, its knob's position and whether it is hidden. Each test makes its own UiFixture and
 * has MakeStick lay out the same area and knob, so the numbers in the tests are all offsets from
 * the centre (300, 200) over a radius of 100. A press has to begin inside the area before later
 * pointer positions steer, so the tests press first and drag in a second frame when the target may
 * lie elsewhere. StickReader covers the other side: what game code sees in a fixed step of the
 * same frame.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public class VirtualStickTests
{
    /// <summary>A stick of radius 100 units centred at (300, 200) units, with a knob resting at its centre.</summary>
    private static (VirtualStick Stick, RectTransform Knob) MakeStick(UiFixture ui)
    {
        // The centre and radius follow from this rectangle: (200, 100) plus half of (200, 200) is
        // (300, 200), and half a side is 100.
        var area = ui.Widget("Stick", new Vector2(200, 100), new Vector2(200, 200));
        area.SceneObject.AddComponent<Image>();
        var stick = area.SceneObject.AddComponent<VirtualStick>();
        // The offset of -30 is half the knob's 60, which puts the knob's middle on the anchor at
        // the area's centre. Its resting anchoredPosition is therefore (-30, -30), the value the
        // tests compare with.
        var knob = ui.Widget("Knob", new Vector2(-30, -30), new Vector2(60, 60), area.SceneObject, anchor: new Vector2(0.5f, 0.5f));
        // The knob covers the middle of the area, so it must not catch the pointer itself, or a
        // press at the centre would land on it instead of on the stick.
        knob.SceneObject.AddComponent<Image>().raycastTarget = false;
        stick.knob = knob;
        return (stick, knob);
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f)] // pressed at the centre
    [InlineData(1f, 50f, 0f, 0.5f, 0f)] // half way right
    [InlineData(1f, 0f, -50f, 0f, -0.5f)] // half way down
    [InlineData(1f, 90f, 90f, 0.70710677f, 0.70710677f)] // past the rim diagonally: clamped to length 1
    [InlineData(2f, 25f, 0f, 0.125f, 0f)] // a canvas at scale 2: 25 pixels are 12.5 units
    public void Direction_IsTheDeflectionOverTheRadius_ClampedToLengthOne(float scale, float dx, float dy, float expectedX, float expectedY)
    {
        // The screen grows with the scale, so the canvas stays 1280 by 720 units while pointer
        // positions are in pixels. At scale 2, 25 pixels are 12.5 units, and 12.5 / 100 gives
        // 0.125.
        using var ui = new UiFixture((int)(1280 * scale), (int)(720 * scale), scale);
        var (stick, knob) = MakeStick(ui);
        var center = stick.GetComponent<RectTransform>().Rect.Center;

        // Press inside the area near the centre, then drag to the probe point (which may lie outside the area).
        ui.Pointer(center.X, center.Y, true);
        // For (90, 90) the raw deflection is (0.9, 0.9) with length 1.27, which is cut back to
        // (0.7071, 0.7071).
        ui.Pointer(center.X + dx, center.Y + dy, true);

        Assert.Equal(expectedX, stick.Direction.X, 4);
        Assert.Equal(expectedY, stick.Direction.Y, 4);
        Assert.True(stick.Direction.Length() <= 1.0001f);
        // The knob follows the clamped direction in canvas units, whatever the scale: a direction
        // of (0.5, 0) puts it at (20, -30).
        Assert.Equal(new Vector2(-30, -30) + (stick.Direction * 100f), knob.anchoredPosition);
    }

    private sealed class StickReader : Behaviour
    {
        /// <summary>
        /// Has to be set before the first frame runs, because OnFixedUpdate reads it without a null
        /// check.
        /// </summary>
        public VirtualStick? Stick;
        public List<Vector2> Seen = new();

        protected override void OnFixedUpdate() => Seen.Add(Stick!.Direction);
    }

    [Fact]
    public void TheFixedStepsOfAFrame_SeeTheStickAsThatFramesInputLeftIt()
    {
        using var ui = new UiFixture();
        var (stick, _) = MakeStick(ui);
        var reader = SceneObject.Create("Reader").AddComponent<StickReader>();
        reader.Stick = stick;

        var state = new InputState { Pointer = new Vector2(350, 200), Buttons = PointerButtons.Primary };
        // The input is set from inside the loop's own frame, before its steps, so the reader can
        // only see 0.5 if the stick is updated ahead of the fixed step.
        ui.World.Loop.BeforeFrame.Add(() => Input.SetFrame(state));
        ui.World.Frames(1, 0.02f);

        // One entry is expected because a frame of 0.02 s runs one fixed step here; 350 is 50
        // units right of the centre, hence 0.5.
        Assert.Equal(new[] { new Vector2(0.5f, 0f) }, reader.Seen);
    }

    [Fact]
    public void Release_ZeroesTheDirection_AndReturnsTheKnob()
    {
        using var ui = new UiFixture();
        var (stick, knob) = MakeStick(ui);

        ui.Pointer(380, 200, true);
        Assert.Equal(0.8f, stick.Direction.X, 4);

        ui.Pointer(380, 200, false);

        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(new Vector2(-30, -30), knob.anchoredPosition);
    }

    [Fact]
    public void APressOutsideTheArea_DoesNotMoveTheStick()
    {
        using var ui = new UiFixture();
        var (stick, _) = MakeStick(ui);

        ui.Pointer(600, 600, true);
        // The button is still held from the press outside, so sliding over the area must not count
        // as taking hold of the stick; otherwise this would read 0.1.
        ui.Pointer(310, 200, true);

        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void SwitchingTheStickOffWhileHeld_ZeroesTheDirection()
    {
        using var ui = new UiFixture();
        var (stick, _) = MakeStick(ui);

        ui.Pointer(300, 260, true);
        stick.Enabled = false;

        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void AStickThatHidesForKeys_IsHiddenWhileKeysMove_ShownOnceThePointerDrivesIt_AndAlwaysTakesAPress()
    {
        using var ui = new UiFixture();
        var (stick, _) = MakeStick(ui);
        stick.hideForKeys = true;

        // The first frame finds the pointer resting away from where nothing was before: no use of it.
        ui.Pointer(900, 600, held: false);
        var system = ui.World.Loop.GetSystem<UiSystem>();
        // Reads the item list anew at each call, since visibility changes from frame to frame.
        bool Drawn() => system.Items.ToArray().Where(i => i.Graphic.SceneObject.Name is "Stick" or "Knob").All(i => i.Visible);
        Assert.False(stick.IsHidden);
        ui.Keys(Key.Up);
        // The pointer stays at the same spot with no button down, so this frame does not count as
        // pointer use and the key keeps the stick hidden.
        ui.Pointer(900, 600, held: false);
        Assert.True(stick.IsHidden);
        Assert.False(Drawn());

        // Pressed while hidden: it still steers, and shows.
        var center = stick.GetComponent<RectTransform>().Rect.Center;
        ui.Pointer(center.X, center.Y, true);
        ui.Pointer(center.X + 50, center.Y, true);
        Assert.Equal(0.5f, stick.Direction.X, 3);
        Assert.False(stick.IsHidden);
        Assert.True(Drawn());
        ui.Pointer(center.X + 50, center.Y, false);

        ui.Keys(Key.W);
        Assert.True(stick.IsHidden);
        Assert.False(Drawn());

        // Moving the pointer without pressing is enough to bring the stick back.
        ui.Pointer(center.X + 80, center.Y + 10, false);
        Assert.False(stick.IsHidden);
        Assert.True(Drawn());
    }

    [Fact]
    public void AnOrdinaryStick_StaysShownWhileKeysMove()
    {
        using var ui = new UiFixture();
        var (stick, _) = MakeStick(ui);
        // hideForKeys is left at its default here, so the keys must have no effect on what is
        // drawn.
        ui.Keys(Key.W);
        ui.Keys(Key.W);

        Assert.False(stick.IsHidden);
        Assert.All(ui.World.Loop.GetSystem<UiSystem>().Items.ToArray(), i => Assert.True(i.Visible));
    }
}
