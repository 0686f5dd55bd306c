/*
 * Checks how keys, gamepad and pointer move the selection inside the topmost SelectionGroup and
 * where submit and cancel go. Tests mostly build panels with Column, run a frame so that the top
 * group picks its first control, then feed input and read UiSystem.Selected. A call to Keys
 * without arguments releases the keys, which makes the next key a new press; leaving it out keeps
 * a key held. A group made later lies over an earlier one and takes the keys.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public class SelectionNavigationTests
{
    /// <summary>A panel with a selection group and buttons stacked downwards from the top, 100 apart.</summary>
    private static (SelectionGroup Group, List<(Button Button, int[] Clicks)> Buttons) Column(UiFixture ui, string name, int count, float x = 100)
    {
        // The panel fills the default canvas, so child positions equal canvas positions. Button 0
        // is at y 600, button 1 at 500 and so on down, which makes the list order the reading
        // order.
        var panel = ui.Widget(name, Vector2.Zero, new Vector2(1280, 720));
        var group = panel.SceneObject.AddComponent<SelectionGroup>();
        var buttons = new List<(Button, int[])>();
        for (var i = 0; i < count; i++)
        {
            buttons.Add(ui.Button(name + i, new Vector2(x, 600 - (i * 100)), new Vector2(200, 60), panel.SceneObject));
        }

        return (group, buttons);
    }

    [Fact]
    public void AGroupComingToTheTop_SelectsItsFirstControlInReadingOrder_AndTheArrowsMoveDownAndUp()
    {
        using var ui = new UiFixture();
        var (_, b) = Column(ui, "Panel", 3);
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();
        Assert.Same(b[0].Button, system.Selected);

        ui.Keys(Key.Down);
        ui.Keys();
        Assert.Same(b[1].Button, system.Selected);
        ui.Keys(Key.Down);
        ui.Keys();
        // The selection is already on the last button, so this press leaves it there and does not
        // wrap round to the top.
        ui.Keys(Key.Down);
        ui.Keys();
        Assert.Same(b[2].Button, system.Selected);
        ui.Keys(Key.Up);
        ui.Keys();
        Assert.Same(b[1].Button, system.Selected);

        ui.Keys(Key.Enter);
        Assert.Equal(new[] { 0, 1, 0 }, b.Select(x => x.Clicks[0]));
    }

    [Fact]
    public void ControlsThatAreNotInteractable_AreSteppedOver()
    {
        using var ui = new UiFixture();
        var (_, b) = Column(ui, "Panel", 3);
        b[1].Button.interactable = false;
        ui.Keys();

        ui.Keys(Key.Down);

        Assert.Same(b[2].Button, ui.World.Loop.GetSystem<UiSystem>().Selected);
    }

    [Fact]
    public void TheStickAndTheDPad_MoveTheSelectionToo()
    {
        using var ui = new UiFixture();
        var (_, b) = Column(ui, "Panel", 3);
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();

        ui.Pad(GamepadButtons.DPadDown);
        ui.Pad(GamepadButtons.None);
        Assert.Same(b[1].Button, system.Selected);

        // The fixture has no call for the stick, so a separate state is sent. The later Pad call
        // sends the fixture's own state, in which the stick is back at rest.
        var stick = default(InputState);
        stick.LeftStick = new Vector2(0, -0.9f);
        Input.SetFrame(stick);
        ui.World.Frames(1);
        Assert.Same(b[2].Button, system.Selected);

        ui.Pad(GamepadButtons.A);
        Assert.Equal(1, b[2].Clicks[0]);
    }

    [Fact]
    public void LeftAndRight_PickTheControlStraightAhead_OverANearerOneFarToTheSide()
    {
        using var ui = new UiFixture();
        var panel = ui.Widget("Panel", Vector2.Zero, new Vector2(1280, 720));
        panel.SceneObject.AddComponent<SelectionGroup>();
        var (from, _) = ui.Button("From", new Vector2(100, 300), new Vector2(100, 60), panel.SceneObject);
        var (ahead, _) = ui.Button("Ahead", new Vector2(600, 300), new Vector2(100, 60), panel.SceneObject);
        // From the center of From, Aside is 200 to the right and 300 down, about 361 away, while
        // Ahead is 500 away but level. Plain distance would pick Aside.
        ui.Button("Aside", new Vector2(300, 0), new Vector2(100, 60), panel.SceneObject);
        from.Select();
        ui.Keys();

        ui.Keys(Key.Right);

        Assert.Same(ahead, ui.World.Loop.GetSystem<UiSystem>().Selected);
    }

    [Fact]
    public void AHeldDirection_MovesOnce_ThenRepeatsAfterAPause()
    {
        using var ui = new UiFixture();
        var (_, b) = Column(ui, "Panel", 6);
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();
        int Index() => b.FindIndex(x => x.Button == system.Selected);

        ui.Keys(Key.Down);
        Assert.Equal(1, Index());
        // No empty Keys call comes between these frames, so Down counts as one long press.
        for (var i = 0; i < 20; i++)
        {
            ui.Keys(Key.Down);
        }

        // 21 frames of 1/60 s held: less than the first pause of 0.4 s, so no repeat yet.
        Assert.Equal(1, Index());
        for (var i = 0; i < 10; i++)
        {
            ui.Keys(Key.Down);
        }

        // After 31 held frames, about 0.52 s, the pause is over and exactly one repeat has come.
        Assert.Equal(2, Index());
        for (var i = 0; i < 8; i++)
        {
            ui.Keys(Key.Down);
        }

        // After 39 frames, 0.65 s, there has been one more repeat, so repeats follow each other
        // faster than the first pause.
        Assert.Equal(3, Index());
    }

    [Fact]
    public void ADialogOverAPanel_TakesTheKeys_AndClosingItGivesThePanelItsSelectionBack()
    {
        using var ui = new UiFixture();
        var (_, panel) = Column(ui, "Panel", 3);
        ui.Keys();
        // Moving to the second button first lets the end of the test tell a restored selection
        // from a fresh pick of the first control.
        ui.Keys(Key.Down);
        ui.Keys();
        var (dialog, inDialog) = Column(ui, "Dialog", 2, x: 600);
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();
        Assert.Same(inDialog[0].Button, system.Selected);

        ui.Keys(Key.Enter);
        Assert.Equal(1, inDialog[0].Clicks[0]);
        Assert.Equal(0, panel[1].Clicks[0]);

        dialog.SceneObject.SetActive(false);
        // The panel's group becomes the top one again in this frame and takes back its remembered
        // control; the frame also releases Enter, so the next one counts.
        ui.Keys();
        Assert.Same(panel[1].Button, system.Selected);
        ui.Keys(Key.Enter);
        Assert.Equal(1, panel[1].Clicks[0]);
    }

    [Fact]
    public void Submit_DoesNotReachASelectedControlOutsideTheGroupOnTop()
    {
        using var ui = new UiFixture();
        var (hud, clicks) = ui.Button("PauseButton", new Vector2(1100, 650), new Vector2(100, 60));
        var (_, pause) = Column(ui, "PauseScreen", 1);
        ui.Keys();
        // The selection is forced onto a button outside the top group. Enter then clicks neither
        // that button nor, in its place, the group's own.
        hud.Select();

        ui.Keys(Key.Enter);

        Assert.Equal(0, clicks[0]);
        Assert.Equal(0, pause[0].Clicks[0]);
    }

    /// <summary>
    /// Each row uses one device, and None marks the one left out.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, GamepadButtons.None)]
    [InlineData(Key.None, GamepadButtons.B)]
    public void Cancel_RunsOnlyTheTopGroupsCancel(Key key, GamepadButtons pad)
    {
        using var ui = new UiFixture();
        var (below, _) = Column(ui, "Panel", 1);
        var (top, _) = Column(ui, "Dialog", 1, x: 600);
        var cancelled = new List<string>();
        below.onCancel.AddListener(() => cancelled.Add("panel"));
        top.onCancel.AddListener(() => cancelled.Add("dialog"));
        // Both groups are listening, but the one made last is on top, so its listener alone may
        // run.
        ui.Keys();

        if (key != Key.None)
        {
            ui.Keys(key);
        }
        else
        {
            ui.Pad(pad);
        }

        Assert.Equal(new[] { "dialog" }, cancelled);
    }

    [Fact]
    public void ThePointerMovingOverAControlOfTheTopGroup_SelectsIt_ButNotWithoutAGroup()
    {
        using var ui = new UiFixture();
        var (loose, _) = ui.Button("Loose", new Vector2(900, 100), new Vector2(200, 60));
        // The pointer is over the loose button, but without a group on the screen hovering selects
        // nothing.
        ui.Pointer(950, 120, held: false);
        var system = ui.World.Loop.GetSystem<UiSystem>();
        Assert.Null(system.Selected);

        var (_, b) = Column(ui, "Panel", 2);
        ui.Keys();
        // The second button covers y 500 to 560, so this move selects it in place of the first
        // one, picked the frame before.
        ui.Pointer(150, 520, held: false);

        Assert.Same(b[1].Button, system.Selected);
        Assert.NotSame(loose, system.Selected);
    }

    [Fact]
    public void APanelComingUpUnderAPointerAtRestSinceItsLastTap_KeepsItsFirstSelection_AndTheKeysMoveFromThere()
    {
        using var ui = new UiFixture();
        // A tap on a loose button (an advertisement's close) where the panel's lowest button will be.
        var (loose, clicks) = ui.Button("Loose", new Vector2(100, 400), new Vector2(200, 60));
        ui.Tap(150, 420);
        Assert.Equal(1, clicks[0]);
        loose.SceneObject.SetActive(false);

        var (_, b) = Column(ui, "Panel", 3);
        // The fixture keeps sending the pointer at (150, 420), which is now over the panel's third
        // button. As it has not moved, it must not take the selection from the first.
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();
        Assert.Same(b[0].Button, system.Selected);

        ui.Keys(Key.Down);
        ui.Keys();
        Assert.Same(b[1].Button, system.Selected);
    }

    [Fact]
    public void TheSelectedControl_ShowsItsHighlightAndScale_AndOthersDoNot()
    {
        using var ui = new UiFixture();
        var (_, b) = Column(ui, "Panel", 2);
        // ToList makes the highlights here, once and before the first frame. Left lazy, the query
        // would create them only at the assertion and assign new ones each time it was read.
        var marks = b.Select(x =>
        {
            var mark = SceneObject.Create("Highlight", x.Button.Transform);
            mark.SetActive(false);
            x.Button.highlight = mark;
            x.Button.selectedScale = 1.1f;
            return mark;
        }).ToList();
        ui.Keys();
        ui.Keys(Key.Down);
        ui.Keys();

        // The first button was selected for a while, so its false shows that the highlight is
        // taken away again and not merely never shown.
        Assert.Equal(new[] { false, true }, marks.Select(m => m.ActiveSelf));
        Assert.Equal(SelectionState.Selected, b[1].Button.State);
        Assert.Equal(new Vector2(1.1f), b[1].Button.GetComponent<RectTransform>().FeedbackScale);
        Assert.Equal(Vector2.One, b[0].Button.GetComponent<RectTransform>().FeedbackScale);
    }

    [Fact]
    public void ControlsSlidOutOfView_CannotBeSelected()
    {
        using var ui = new UiFixture();
        var (_, b) = Column(ui, "Panel", 2);
        // At y 2000 the button is far above the 720 units of the canvas, so neither the first pick
        // nor the Down key lands on it.
        b[1].Button.GetComponent<RectTransform>().anchoredPosition = new Vector2(100, 2000);
        ui.Keys();

        ui.Keys(Key.Down);

        Assert.Same(b[0].Button, ui.World.Loop.GetSystem<UiSystem>().Selected);
    }

    [Fact]
    public void APanelSlidingIntoView_WaitsUntilItIsIn_BeforeSelectingItsFirstControl()
    {
        using var ui = new UiFixture();
        var (group, b) = Column(ui, "Panel", 3);
        var panel = group.GetComponent<RectTransform>();
        // Raised by 250, the buttons sit at y 850, 750 and 650, so only the lowest, with its
        // center at 680, is on the screen.
        panel.anchoredPosition = new Vector2(0, 250);
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();

        // The lowest button is already on the screen, but the panel is not in place yet.
        Assert.True(b[2].Button.GetComponent<RectTransform>().Rect.Center.Y < 720);
        Assert.Null(system.Selected);

        panel.anchoredPosition = Vector2.Zero;
        ui.Keys();

        Assert.Same(b[0].Button, system.Selected);
    }

    [Fact]
    public void WhileKeysAreSuspended_NoKeyMovesSubmitsOrCancels_ButThePointerStillClicks()
    {
        using var ui = new UiFixture();
        var (group, b) = Column(ui, "Panel", 2);
        var cancels = 0;
        group.onCancel.AddListener(() => cancels++);
        ui.Keys();
        var system = ui.World.Loop.GetSystem<UiSystem>();
        // The group has already picked its first button, so the checks below show that suspension
        // keeps the selection and does not clear it.
        system.KeysSuspended = true;

        ui.Keys(Key.Down);
        ui.Keys(Key.Enter);
        ui.Keys(Key.Escape);
        ui.Pad(GamepadButtons.B);
        ui.Keys();
        Assert.Same(b[0].Button, system.Selected);
        Assert.Equal(new[] { 0, 0 }, b.Select(x => x.Clicks[0]));
        Assert.Equal(0, cancels);

        // The tap is inside the second button, y 500 to 560, and clicks it while the keys are
        // still suspended.
        ui.Tap(200, 530);
        Assert.Equal(new[] { 0, 1 }, b.Select(x => x.Clicks[0]));

        system.KeysSuspended = false;
        // The empty Keys call above cleared the earlier Escape and the tap added no keys, so this
        // is a new press and cancels once.
        ui.Keys(Key.Escape);
        Assert.Equal(1, cancels);
    }
}
