/*
 * Checks the button that switches the camera between following the player and the overview, by
 * key, by click and across a language change. Toggle puts the real prefab on a canvas and wires it
 * to the camera rig of a CameraStage, which therefore has to exist first. The tests then compare
 * the camera position with High or Following, and the label with the action the next press will
 * take.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.UI;
using static Tiptoe.Game.Tests.Screens.CameraStage;

namespace Tiptoe.Game.Tests.Screens;

public class ViewToggleTests
{
    private static (SceneObject Button, Text Label) Toggle(CameraStage s)
    {
        var button = s.World.Build("""
            {
              "name": "UI", "components": [ { "type": "Canvas" }, { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ],
              "children": [ { "prefab": "prefabs/ui/view-toggle", "name": "ViewToggle", "set": { ":ViewToggle": { "_camera": "/CameraRig:CameraFollow" } } } ]
            }
            """).Find("ViewToggle")!;
        s.World.Frames(1);
        return (button, button.Find("Label")!.GetComponent<Text>());
    }

    private static void Press(CameraStage s, Key key)
    {
        // The key is down for one frame, and the empty Hold then lets go, so each call counts as a
        // separate press.
        s.World.Hold(key);
        s.World.Frames(1);
        s.World.Hold();
    }

    [Fact]
    public void V_GoesToTheOverview_AndBack_AndTheLabelSaysWhatTheNextPressDoes()
    {
        using var s = new CameraStage();
        var (_, label) = Toggle(s);
        Assert.Equal("Overview", label.text);

        Press(s, Key.V);
        s.World.Advance(MoveDuration + 0.05f);
        Near(High, s.Position);
        Assert.Equal("Back", label.text);

        Press(s, Key.V);
        // The way back is checked after half of MoveDuration plus a small margin, so it must be
        // quicker than the way up.
        s.World.Advance(MoveDuration * 0.5f + 0.1f);
        Near(s.Following, s.Position);
        Assert.Equal("Overview", label.text);
    }

    [Fact]
    public void The_Button_GoesToTheOverview_AndAfterBeingSeenInIt_TheNextPressGoesThereAgain()
    {
        using var s = new CameraStage();
        var (button, label) = Toggle(s);

        button.GetComponent<Button>().Click();
        s.World.Advance(0.5f);
        // Being seen ends the overview without a press. The label must change back too, or the
        // next click would be taken as a return.
        s.Detect();
        s.World.Advance(0.5f);
        Assert.Equal("Overview", label.text);
        Near(s.Following, s.Position);

        button.GetComponent<Button>().Click();
        s.World.Advance(MoveDuration + 0.05f);
        Near(High, s.Position);
    }

    [Fact]
    public void TheLabel_FollowsALanguageSwitch_InEitherView()
    {
        using var s = new CameraStage();
        // The texts are replaced before the toggle is built, so its label starts out in English.
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(s.World.Content.Root, "i18n")), systemLocale: "en");
        var (button, label) = Toggle(s);
        Assert.Equal("Overview", label.text);

        Localization.Instance.SetCurrentLanguage("Russian");
        Assert.Equal("Обзор", label.text);
        button.GetComponent<Button>().Click();
        // The label is read with no frame run after the switch, so it has to update within the
        // language change itself.
        Localization.Instance.SetCurrentLanguage("English");
        Assert.Equal("Back", label.text);
    }
}
