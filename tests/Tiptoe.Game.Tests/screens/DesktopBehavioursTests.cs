/*
 * Covers small components that adapt objects to the desktop or to rendering: device and platform
 * hiders, an inverse mask and a camera switch. Most act when the scene starts, so those tests
 * build an object from JSON, run one frame and look at its state. The mask test needs no frame,
 * because it reads the render material directly.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

public class DesktopBehavioursTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ActivatorByDevice_KeepsAnObjectExactlyWhenItIsMeantForTheDesktop(bool activeOnDesktop, bool kept)
    {
        using var w = new TestWorld();
        var obj = w.Build($$"""{ "name": "Hint", "components": [ { "type": "ActivatorByDevice", "_activeOnDesktop": {{(activeOnDesktop ? "true" : "false")}} } ] }""");

        w.Frames(1);

        Assert.Equal(kept, obj.ActiveSelf);
    }

    [Fact]
    public void TheStoreAndFriendButtons_HideOnTheDesktop_AndTheWebHider_LeavesItsObject()
    {
        using var w = new TestWorld();
        var objects = w.BuildAll("""
            [
              { "name": "OurGames", "components": [ { "type": "OurGames" } ] },
              { "name": "Social", "components": [ { "type": "Social" } ] },
              { "name": "Banner", "components": [ { "type": "ObjectHiderByWebPlatform", "_platformID": [ "yandex", "vk" ] } ] }
            ]
            """);

        w.Frames(1);

        // The expected values follow the order of the array above. The banner stays visible
        // although it lists platforms, and its list is read unchanged from the scene.
        Assert.Equal(new[] { false, false, true }, objects.Select(o => o.ActiveSelf));
        Assert.Equal(new[] { "yandex", "vk" }, objects[2].GetComponent<ObjectHiderByWebPlatform>().PlatformIDs);
    }

    [Fact]
    public void AnInverseMask_DrawsOutsideTheMask_WithAFreshCopyOfItsMaterial()
    {
        using var w = new TestWorld();
        // The inverse mask sits beneath an ordinary Mask, whose stencil it is compared against.
        var ui = w.Build("""
            {
              "name": "UI", "components": [ { "type": "Canvas" } ],
              "children": [
                {
                  "name": "Hole", "components": [ { "type": "RectTransform", "sizeDelta": [100, 100] }, { "type": "Image" }, { "type": "Mask" } ],
                  "children": [ { "name": "Dim", "components": [ { "type": "RectTransform" }, { "type": "InverseMask" } ] } ]
                }
              ]
            }
            """);
        var dim = ui.Find("Hole/Dim")!.GetComponent<InverseMask>();

        var first = dim.RenderMaterial;
        // Marking the material dirty forces a rebuild, so the second read must return a new
        // instance.
        dim.SetMaterialDirty();
        var second = dim.RenderMaterial;

        Assert.Equal(StencilCompare.NotEqual, dim.StencilCompare);
        Assert.Equal(6, first.GetInt(Material.StencilCompProperty));
        Assert.NotSame(first, second);
        Assert.NotSame(Material.DefaultUi, first);
        // The stencil setting belongs on the copy. Written to the shared default material, it
        // would affect other UI elements drawn with it.
        Assert.False(Material.DefaultUi.ints.ContainsKey(Material.StencilCompProperty));
    }

    [Fact]
    public void TheCanvasCamera_IsSwitchedOnAtStart()
    {
        using var w = new TestWorld();
        // The camera starts disabled, so finding it enabled after a frame shows that
        // UpdateCanvasCamera did it.
        var obj = w.Build("""{ "name": "UiCamera", "components": [ { "type": "Camera", "enabled": false }, { "type": "UpdateCanvasCamera" } ] }""");

        w.Frames(1);

        Assert.True(obj.GetComponent<Camera>().Enabled);
    }
}
