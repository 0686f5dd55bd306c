/*
 * Checks a key hint that sits on a button and clicks it when its key, gamepad button or bound
 * action is pressed. Stage builds the button, its hint and an overlay that can cover both, and
 * returns a click counter and the hint's label. The tests then hold and release input frame by
 * frame and read the counter. The label is checked as well, since it must follow both the key
 * bindings and the language.
 */
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

public class PCButtonTests
{
    /// <summary>A button in the middle of the screen with a key hint, and a full-screen overlay (inactive) drawn over it; the game's languages, English first.</summary>
    private static (TestWorld World, Button Button, int[] Clicks, SceneObject Overlay, Text Label) Stage(string key, string pad = "None", string action = "None")
    {
        var w = new TestWorld();
        // The locale is given explicitly, so the names of keys in the labels do not depend on the
        // machine that runs the tests.
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(w.Content.Root, "i18n")), systemLocale: "en");
        // The doubled dollar sign makes doubled braces the insertion marks, so the single braces
        // of the JSON stay plain text.
        var ui = w.Build($$"""
            {
              "name": "UI", "components": [ { "type": "Canvas" } ],
              "children": [
                {
                  "name": "Button", "components": [ { "type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "sizeDelta": [200, 80] }, { "type": "Image" }, { "type": "Button" } ],
                  "children": [
                    {
                      "name": "Hint", "components": [ { "type": "RectTransform", "sizeDelta": [40, 40] }, { "type": "PCButton", "_keyCode": "{{key}}", "_padButton": "{{pad}}", "_action": "{{action}}" } ],
                      "children": [ { "name": "Key", "components": [ { "type": "RectTransform" }, { "type": "Text" } ] } ]
                    }
                  ]
                },
                { "name": "Overlay", "active": false, "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Image" } ] }
              ]
            }
            """);
        var button = ui.Find("Button")!.GetComponent<Button>();
        // An array is returned because the tuple would copy a plain int, and clicks counted later
        // would not be seen by the test.
        var clicks = new int[1];
        button.onClick.AddListener(() => clicks[0]++);
        w.Frames(2);
        return (w, button, clicks, ui.Find("Overlay")!, ui.Find("Button/Hint/Key")!.GetComponent<Text>());
    }

    private static void Press(TestWorld w, params Key[] keys)
    {
        w.Hold(keys);
        w.Frames(1);
        w.Hold();
        w.Frames(1);
    }

    [Fact]
    public void TheHintShowsItsKey_AndTheKeyPressesTheButtonOncePerPress()
    {
        var (w, _, clicks, _, label) = Stage("Space");
        using var _ = w;
        Assert.Equal("Space", label.text);
        Assert.True(label.SceneObject.ActiveInHierarchy);

        w.Hold(Key.Space);
        // Five frames of holding must still give one click: the press counts, not the hold.
        w.Frames(5);
        w.Hold();
        w.Frames(1);

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void TheKey_DoesNothingWhileAnotherScreenLiesOverTheButton_OrTheButtonIsSwitchedOff()
    {
        var (w, button, clicks, overlay, _) = Stage("E");
        using var _ = w;
        // The overlay is the last child and fills the screen, so it lies over the button; a frame
        // runs before the key is tried.
        overlay.SetActive(true);
        w.Frames(1);
        Press(w, Key.E);
        Assert.Equal(0, clicks[0]);

        // The overlay is removed before the button is switched off, so that the next zero can come
        // from the button's own state alone.
        overlay.SetActive(false);
        button.interactable = false;
        w.Frames(1);
        Press(w, Key.E);
        Assert.Equal(0, clicks[0]);

        button.interactable = true;
        w.Frames(1);
        // The same key works again once both obstacles are gone, which shows that the zeros above
        // were not caused by a dead hint.
        Press(w, Key.E);
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void AHintOnEnter_LeavesEnterToTheSelection_SoTheSelectedButtonFiresOnce()
    {
        var (w, button, clicks, _, _) = Stage("Enter");
        using var _ = w;
        // A selected button already answers Enter. If the hint answered it too, one press would
        // count as 2 clicks.
        button.Select();

        Press(w, Key.Enter);

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void AGamepadButton_ActsAsTheKey()
    {
        var (w, _, clicks, _, _) = Stage("Escape", pad: "Start");
        using var _ = w;
        // Takes the present input and adds the pad button, as the Press helper handles keys alone.
        var state = Input.State;
        state.Pad = GamepadButtons.Start;
        Input.SetFrame(state);
        w.Frames(1);
        w.Hold();
        w.Frames(1);

        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void AHintOfAnAction_ShowsTheBoundKey_FollowsARebindInEitherLanguage_AndOnlyTheBoundKeyActs()
    {
        // No key of its own is given, so the label and the working key must both come from the
        // binding of Take.
        var (w, _, clicks, _, label) = Stage("None", action: "Take");
        using var _ = w;
        Assert.Equal("E", label.text);

        var hint = label.SceneObject.Parent!.GetComponent<RectTransform>();
        Assert.Equal(40f, hint.sizeDelta.X);

        // Null is the result expected of a rebind that is accepted. No frame runs before the next
        // check, so the label has to change within the call itself.
        Assert.Null(ControlBindings.Rebind(GameAction.Take, Key.Space));
        Assert.Equal("Space", label.text);
        // A word widens the hint so that it is not broken over two lines.
        Assert.True(hint.sizeDelta.X > 70f, $"{hint.sizeDelta.X}");
        Localization.Instance.SetCurrentLanguage("Russian");
        Assert.Equal("Пробел", label.text);

        // The old key must be dead after the rebind: E leaves the count at 0, then Space brings it
        // to 1.
        Press(w, Key.E);
        Assert.Equal(0, clicks[0]);
        Press(w, Key.Space);
        Assert.Equal(1, clicks[0]);

        // Restores the bindings, which are static and would outlast this test, and checks that the
        // label and the width of 40 come back with them. E then adds the second click.
        ControlBindings.ResetToDefaults();
        Assert.Equal("E", label.text);
        Assert.Equal(40f, hint.sizeDelta.X);
        Press(w, Key.E);
        Assert.Equal(2, clicks[0]);
    }
}
