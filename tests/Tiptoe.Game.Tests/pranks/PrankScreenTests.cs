/*
 * Plays the prank choice from the stop in a place to its outcome, with keys and game time as the
 * main inputs. RestingInAPlace brings the player to the open item panel; a test then presses a
 * key, advances the world past the fill time and looks at the panel, bar, inventory, sounds and
 * place. A right item fills the bar for the place's own time and is used up, while a wrong one
 * fills it for one second and is kept. Times are advanced a little beyond each limit, so that the
 * result does not hang on a single frame.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.Player;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>
/// The prank place screen on the real player and the real screen prefab: the player comes to rest in a
/// place, chooses by the keys through the engine's input, and the bar fills in game time.
/// </summary>
public class PrankScreenTests
{
    /// <summary>
    /// Serves as both the player's start and the place's position, so a short step and a stop are
    /// enough to rest inside the place.
    /// </summary>
    private static readonly Vector3 At = new(0f, 0f, -1f);

    /// <summary>A stage with the player resting in a banana place of <paramref name="time"/> seconds, carrying <paramref name="items"/>.</summary>
    private static (PlayerStage Stage, PrankPlace Place) RestingInAPlace(TestWorld w, float time, params string[] items)
    {
        var s = new PlayerStage(w, At);
        var place = s.Place("Spot", "banana", At, time);
        // The items are handed over before the stop, because the choice opens at the rest and
        // shows what is carried then.
        s.Give(items);
        s.Walk(Key.W, 1);
        s.Rest();
        return (s, place);
    }

    private static Vector2 BarPosition(PlayerStage s) => s.Find("/UI/PrankScreen/ProgressBar").GetComponent<RectTransform>().ScreenPosition;

    private static Vector2 ScreenPoint(Vector3 world)
    {
        // The projected point has a third component, which is dropped because bar positions are
        // compared only on the screen plane.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Allows less than one unit of screen distance, since projection and layout need not agree to
    /// the last float digit.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1f, $"expected {expected}, got {actual}");

    [Fact]
    public void WithNothingToOffer_OneButtonShowsTheEmptyPicture_AndChoosingItFailsAtOnceWithoutABar()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 2f);
        var buttons = s.ShownButtons();
        Assert.True(s.PanelOpen);
        Assert.Single(buttons);
        Assert.Same(w.Content.Load<Sprite>("sprites/empty-hands"), buttons[0].image.sprite);

        // Enter presses the one button although it stands for no item. The attempt fails in the
        // same press: the sound plays, the player can move and the place remains, with no fill
        // time to wait for.
        s.Press(Key.Enter);

        Assert.False(s.PanelOpen);
        Assert.False(s.BarShown);
        Assert.Equal(1, s.Playing(s.Clips.nono));
        Assert.True(s.Movement.Enabled);
        Assert.True(place.SceneObject.ActiveSelf);

        // Standing on, the choice stays closed; it opens again at the next stop.
        s.Rest(20);
        Assert.False(s.PanelOpen);
        s.Walk(Key.S, 1);
        s.Rest();
        Assert.True(s.PanelOpen);
    }

    [Fact]
    public void AWrongItem_FillsTheBarAtThePlaceInOneSecond_ThenFails_AndTheSameChoiceComesBack()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 2f, "banana", "glue");
        // Buttons follow the order in which the items are carried, which is what makes Digit2
        // below mean the glue, a wrong item for a banana place.
        Assert.Equal(
            new[] { "sprites/items/banana", "sprites/items/glue" }.Select(w.Content.Load<Sprite>),
            s.ShownButtons().Select(b => b.image.sprite));

        s.Press(Key.Digit2);
        Assert.False(s.PanelOpen);
        Assert.True(s.BarShown);
        // A failing attempt puts the bar at the place itself; a right item puts it above the
        // player instead.
        AssertNear(ScreenPoint(place.Transform.Position), BarPosition(s));
        Assert.False(s.Movement.Enabled);

        w.Advance(0.5f);
        // Half of the one-second failure time has passed, so the fill is about 0.5; the range
        // leaves room for frame steps.
        Assert.InRange(s.Find("/UI/PrankScreen/ProgressBar/Fill").GetComponent<Image>().fillAmount, 0.4f, 0.65f);
        // This makes 1.1 seconds in all: past the failure time of 1, but well short of the place's
        // own 2 seconds, which a wrong item does not use.
        w.Advance(0.6f);

        Assert.False(s.BarShown);
        Assert.True(s.PanelOpen);
        Assert.Equal(2, s.ShownButtons().Count);
        Assert.Equal(1, s.Playing(s.Clips.nono));
        Assert.Equal(new[] { "banana", "glue" }, s.Inventory.GetAllItems().Select(i => i.Id));
        Assert.True(s.Movement.Enabled);
    }

    [Fact]
    public void TheRightItem_FillsTheBarAboveThePlayerOverThePlacesTime_ThenUsesItAndSetsThePrank()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 2f, "glue", "banana");
        var prank = s.Find("/SpotPrank");
        var heard = new List<string>();
        // The listener notes both states as it is called, which shows that the prank is on before
        // the place goes off.
        place.onPrankSetEvent.Add(() => heard.Add($"set: prank {prank.ActiveSelf}, place {place.SceneObject.ActiveSelf}"));

        s.Press(Key.Digit2);
        // The bar belongs 80 units above the player's projected position on the screen, not 80
        // units up in the world.
        var expected = ScreenPoint(s.PlayerObject.Transform.Position) + new Vector2(0f, 80f);
        AssertNear(expected, BarPosition(s));
        Assert.Equal(1, s.Playing(s.Clips.setPrank));

        // At 1.9 of 2 seconds nothing is set yet; the 0.2 below carries the fill past its end.
        w.Advance(1.9f);
        Assert.True(s.BarShown);
        Assert.False(prank.ActiveSelf);
        w.Advance(0.2f);

        Assert.Equal(new[] { "set: prank True, place True" }, heard);
        Assert.False(s.BarShown);
        Assert.False(s.PanelOpen);
        Assert.Empty(s.ShownButtons());
        Assert.Equal(new[] { "glue" }, s.Inventory.GetAllItems().Select(i => i.Id));
        Assert.False(place.SceneObject.ActiveSelf);
        Assert.True(prank.ActiveSelf);
        Assert.Equal(1, s.Playing(s.Clips.evilLaugh));
        Assert.True(s.Movement.Enabled);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void AfterAFailure_EnterChoosesTheFirstItemAgain()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 0.5f, "banana", "glue");
        s.Press(Key.Digit2);
        // Runs out the one-second failure, after which the panel is open again and can take Enter.
        w.Advance(1.1f);
        Assert.True(s.PanelOpen);

        s.Press(Key.Enter);
        // Enter means the first button, the banana, and not the glue chosen last; 0.6 seconds
        // covers this place's 0.5.
        w.Advance(0.6f);

        Assert.False(place.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "glue" }, s.Inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void TheGamepadsA_ChoosesTheFirstItem()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 0.2f, "banana", "glue");

        var pad = Input.State;
        // A is down for one frame and then released, which makes a single press; the fill must go
        // on after the release.
        pad.Pad = GamepadButtons.A;
        Input.SetFrame(pad);
        w.Frames(1);
        pad.Pad = default;
        Input.SetFrame(pad);
        w.Advance(0.3f);

        Assert.False(place.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "glue" }, s.Inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void TwoItemsOfTheRightKind_ShowTwoButtons_AndSettingThePrankUsesOne()
    {
        using var w = new TestWorld();
        var (s, _) = RestingInAPlace(w, 0.2f, "banana", "banana");
        Assert.Equal(2, s.ShownButtons().Count);

        s.Press(Key.Digit1);
        w.Advance(0.3f);

        // The items are used up one at a time: of two with the same id, one must remain.
        Assert.Equal(new[] { "banana" }, s.Inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void APlaceThatTakesNoTime_IsSetWithinTheChoice_AtAFullBar()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 0f, "banana");

        w.Hold(Key.Digit1);
        // One frame is all the world gets, so with a time of 0 the whole attempt has to finish
        // inside the choice itself.
        w.Frames(1);

        Assert.False(place.SceneObject.ActiveSelf);
        // The text is read from a bar that is already hidden: even an instant fill must have
        // written its full value.
        Assert.Equal("100%", s.BarText);
        Assert.False(s.BarShown);
        Assert.Empty(s.Inventory.GetAllItems());
    }

    [Fact]
    public void BeingSeenDuringAFill_HidesTheBarAndClosesTheChoice_AndNothingIsUsedOrSet()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 2f, "banana");
        var eye = s.Point("Eye", new Vector3(0f, 1.6f, 4f));
        s.Press(Key.Digit1);
        // Stops halfway through the 2-second fill, so the detection below interrupts a running
        // attempt.
        w.Advance(1f);

        s.Behaviour.OnDetection(eye);
        Assert.False(s.BarShown);
        Assert.False(s.PanelOpen);
        Assert.Empty(s.ShownButtons());
        // The buttons must also let go of their click listeners, or a later click could still run
        // the choice that was closed.
        Assert.All(s.View.ItemButtons, b => Assert.Equal(0, b.button.onClick.ListenerCount));

        // Together with the second before the detection this is 3 seconds, so a fill that had
        // quietly gone on would have set the prank by now.
        w.Advance(2f);
        Assert.True(place.SceneObject.ActiveSelf);
        Assert.False(s.Find("/SpotPrank").ActiveSelf);
        Assert.Equal(new[] { "banana" }, s.Inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void ThePausedGame_HoldsTheBar_AndItGoesOnWithTheGame()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 1f, "banana");
        s.Press(Key.Digit1);
        w.Advance(0.5f);
        var fill = s.Find("/UI/PrankScreen/ProgressBar/Fill").GetComponent<Image>();

        Time.TimeScale = 0f;
        var held = fill.fillAmount;
        // Three times the place's whole fill time goes by at a time scale of 0, and the fill must
        // not move at all.
        w.Advance(3f);
        Assert.Equal(held, fill.fillAmount);
        Assert.True(place.SceneObject.ActiveSelf);

        Time.TimeScale = 1f;
        // Only 0.6 seconds are added, less than the full second, so the prank is set only if the
        // 0.5 from before the pause still counts.
        w.Advance(0.6f);
        Assert.False(place.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheScreenGoingAwayDuringAFill_BreaksTheAttempt_KeepsTheItem_AndShowsTheFailure()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 2f, "banana");
        s.Press(Key.Digit1);
        w.Advance(0.5f);

        // Switches off the object that carries the bar in mid-fill. The attempt has to end as a
        // failure and give movement back, or the player would stay locked.
        s.Find("/UI/PrankScreen").SetActive(false);
        w.Frames(1);

        Assert.True(place.SceneObject.ActiveSelf);
        Assert.False(s.Find("/SpotPrank").ActiveSelf);
        Assert.Equal(new[] { "banana" }, s.Inventory.GetAllItems().Select(i => i.Id));
        Assert.Equal(1, s.Playing(s.Clips.nono));
        Assert.Equal(0, s.Playing(s.Clips.evilLaugh));
        Assert.True(s.Movement.Enabled);

        // Showing the screen again must not take up the broken attempt: the bar stays hidden, and
        // 3 seconds, more than the full 2, set nothing.
        s.Find("/UI/PrankScreen").SetActive(true);
        Assert.False(s.BarShown);
        Assert.False(s.PanelOpen);
        w.Advance(3f);
        Assert.True(place.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASecondEnterWhileTheChoiceIsOpen_ChangesNothing()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 2f, "banana");
        var other = s.Place("Other", "glue", new Vector3(5f, 0f, 5f));

        // Raises the enter event by hand for a second place that wants glue. The banana chosen
        // next must still go to the first place, which shows that the open choice keeps its own.
        s.Behaviour.onPrankPlaceEnter.Invoke(other);
        s.Press(Key.Digit1);
        w.Advance(2.2f);

        Assert.False(place.SceneObject.ActiveSelf);
        Assert.True(other.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MoreItemsThanButtons_GetAButtonEach_MadeFromTheFirst_NumberedForTheirKeys()
    {
        using var w = new TestWorld();
        // The banana comes last of six, so only a working sixth button and key can set this prank.
        var (s, place) = RestingInAPlace(w, 0.2f, "glue", "pepper", "paint", "spider", "whoopee", "banana");
        var shown = s.ShownButtons();

        Assert.Equal(6, shown.Count);
        Assert.Equal(
            s.Inventory.GetAllItems().Select(i => i.Sprite),
            shown.Select(b => b.image.sprite));
        Assert.Equal("6", shown[5].button.SceneObject.Find("Key/Label")!.GetComponent<Text>().text);
        // A button made at run time has to hang under the same panel as the others to be laid out
        // with them.
        Assert.Same(s.Find("/UI/PrankScreen/ItemPanel"), shown[5].button.SceneObject.Parent);

        s.Press(Key.Digit6);
        w.Advance(0.3f);
        Assert.False(place.SceneObject.ActiveSelf);
        Assert.DoesNotContain("banana", s.Inventory.GetAllItems().Select(i => i.Id));
    }

    [Fact]
    public void ReboundItemKeys_AreWrittenOnTheButtons_AndChooseInPlaceOfTheDigits()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 0.2f, "glue", "banana");
        // The rebind comes while the panel is already open, so the label has to follow a change
        // made after the buttons were shown.
        ControlBindings.Rebind(GameAction.Item2, Key.K);
        var shown = s.ShownButtons();
        Assert.Equal("1", shown[0].button.SceneObject.Find("Key/Label")!.GetComponent<Text>().text);
        Assert.Equal("K", shown[1].button.SceneObject.Find("Key/Label")!.GetComponent<Text>().text);

        // The replaced digit must do nothing now, although it would have picked the banana before
        // the rebind.
        s.Press(Key.Digit2);
        Assert.True(s.PanelOpen);
        s.Press(Key.K);
        w.Advance(0.3f);
        Assert.False(place.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AKeyWithoutAnItem_OrUnderAnotherScreen_ChoosesNothing()
    {
        using var w = new TestWorld();
        var (s, place) = RestingInAPlace(w, 0.2f, "banana");

        // With one item there is no second button, so the key is ignored and the panel stays open.
        s.Press(Key.Digit2);
        Assert.True(s.PanelOpen);

        // An image stretched over the whole screen, on a canvas with sort order 10, covers the
        // choice. Digit1 would otherwise set the prank within the 0.3 seconds below.
        w.Build("""
            {
              "name": "Pause", "components": [ { "type": "Canvas", "sortOrder": 10 } ],
              "children": [ { "name": "Cover", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Image" } ] } ]
            }
            """);
        w.Frames(1);
        s.Press(Key.Digit1);
        w.Advance(0.3f);

        Assert.True(s.PanelOpen);
        Assert.True(place.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The middle pair shows rounding to the nearest whole and not cutting off: 37.4 reads 37%,
    /// 37.6 reads 38%.
    /// </summary>
    public static TheoryData<float, string> Progress => new()
    {
        { 0f, "0%" },
        { 0.374f, "37%" },
        { 0.376f, "38%" },
        { 1f, "100%" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void TheBar_ShowsItsFillAsAWholePercentage(float progress, string text)
    {
        using var w = new TestWorld();
        var s = new PlayerStage(w);

        s.View.SetProgress(progress);

        Assert.Equal(text, s.BarText);
        // Only the text is rounded; the image keeps the exact fraction, so the bar can move
        // smoothly between whole percentages.
        Assert.Equal(progress, s.Find("/UI/PrankScreen/ProgressBar/Fill").GetComponent<Image>().fillAmount);
    }
}
