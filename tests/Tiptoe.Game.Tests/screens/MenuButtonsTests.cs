/*
 * Checks which levels a menu offers and which scene its buttons load, given the number of scenes
 * in the build and the number of levels passed. Menu prepares the services and the saved progress,
 * then builds a level list and a play button that share the fade's scene controller. Level n lives
 * in scene n + 1, and a build has two scenes more than it has levels. Loads are observed through
 * the world's Builds list, after enough time for the controller to act.
 */
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Tiptoe.Game.Tests.App;

namespace Tiptoe.Game.Tests.Screens;

public class MenuButtonsTests
{
    /// <summary>A menu in a build of <paramref name="scenes"/> scenes with <paramref name="passed"/> levels passed: the fade's controller, a level list and a play button.</summary>
    private static (TestWorld World, SceneObject List, PlayButton Play) Menu(int scenes, int passed)
    {
        var w = new TestWorld(scenes);
        w.Loop.Scenes.LoadNow(1);
        // Empties the list after the menu scene is loaded, so that the tests find in it just the
        // loads their own clicks cause.
        w.Builds.Clear();
        GameServices.Start();
        // Progress is set before the objects exist, so the list and the play button meet it from
        // their first frame.
        LevelProgress.Instance!.SetPassedLevel(passed);
        var objects = w.BuildAll("""
            [
              { "prefab": "prefabs/ui/fade", "name": "Fade" },
              {
                "name": "UI", "components": [ { "type": "Canvas" } ],
                "children": [
                  {
                    "name": "List", "components": [ { "type": "RectTransform" }, { "type": "LevelButtonSpawner", "_buttonTemplate": "/UI/List/Template:Button", "_sceneController": "/Fade:SceneController" } ],
                    "children": [
                      {
                        "name": "Template", "active": false, "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" } ],
                        "children": [
                          { "name": "Frame", "children": [ { "name": "Number", "components": [ { "type": "RectTransform" }, { "type": "Text", "text": "?" } ] } ] },
                          { "name": "Lock", "active": false },
                          { "name": "Passed", "active": false }
                        ]
                      }
                    ]
                  },
                  { "name": "Play", "components": [ { "type": "RectTransform" }, { "type": "PlayButton", "_sceneController": "/Fade:SceneController" } ] }
                ]
              }
            ]
            """);
        w.Frames(1);
        // Stops here if the setup logged an error, so that a broken scene is not mistaken for
        // wrong button states.
        Assert.Empty(w.Errors);
        return (w, objects[1].Find("List")!, objects[1].Find("Play")!.GetComponent<PlayButton>());
    }

    // The template stays first; the copies follow it in level order.
    private static List<SceneObject> Buttons(SceneObject list) => list.Children.Skip(1).ToList();

    [Fact]
    public void ABuildOfSevenScenes_ShowsFiveLevels_AndWithTwoPassedOpensOneToThree()
    {
        var (w, list, _) = Menu(7, passed: 2);
        using var _ = w;
        var buttons = Buttons(list);

        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, buttons.Select(b => b.GetComponentInChildren<Text>()!.text));
        // Two levels passed open one more: 1 and 2 can be replayed and 3 is next, while 4 and 5
        // stay locked.
        Assert.Equal(new[] { true, true, true, false, false }, buttons.Select(b => b.GetComponent<Button>().interactable));
        Assert.Equal(new[] { false, false, false, true, true }, buttons.Select(b => b.Find("Lock")!.ActiveSelf));
        Assert.Equal(new[] { true, true, false, false, false }, buttons.Select(b => b.Find("Passed")!.ActiveSelf));
        Assert.All(buttons, b => Assert.True(b.ActiveSelf));
        Assert.False(list.Children[0].ActiveSelf);

        buttons[2].GetComponent<Button>().Click();
        // The load is not expected at once; the wait of over a second leaves time for the fade.
        // The third button is level 3, hence scene 4.
        w.Advance(1.1f);
        Assert.Equal(new[] { 4 }, w.Builds);
    }

    [Fact]
    public void WithNothingPassed_OnlyLevelOneIsOpen()
    {
        var (w, list, _) = Menu(5, passed: 0);
        using var _ = w;

        // Five scenes leave three levels, so three buttons are compared.
        Assert.Equal(new[] { true, false, false }, Buttons(list).Select(b => b.GetComponent<Button>().interactable));
    }

    /// <summary>
    /// The expected scene is the smaller of passed + 1 and 5, plus 1. With 3 passed, level 4 is
    /// next and sits in scene 5; with 5 passed there is no level 6, so level 5 in scene 6 starts
    /// again.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 5)]
    [InlineData(4, 6)]
    [InlineData(5, 6)]
    // A save from a longer build: the last level of this one, not a scene past its end.
    [InlineData(9, 6)]
    public void Play_StartsTheFirstLevelNotPassed_OrTheLastLevel(int passed, int scene)
    {
        var (w, _, play) = Menu(7, passed);
        using var _ = w;

        play.PlayCurrentLevel();
        w.Advance(1.1f);

        Assert.Equal(new[] { scene }, w.Builds);
    }
}
