/*
 * Loads a screen from JSON content and checks that its layout, assets, button action and virtual
 * stick work as they do for objects built in code. The content files are written first, then the
 * scene is loaded and activated, and only then is input fed frame by frame. The input state is a
 * local that is changed and passed to Input.SetFrame again before each frame.
 */
using System.Numerics;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tests.Content;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

public sealed class ScreenContentTests
{
    /// <summary>
    /// The asset names in here match the files the test writes, and the button and the stick refer
    /// to other objects by absolute or relative path.
    /// </summary>
    private const string ScreenFile = """
        {
          "objects": [
            { "name": "UI", "components": [ { "type": "Canvas", "scaleMode": "ConstantPixelSize", "sortOrder": 2 } ],
              "children": [
                { "name": "Panel", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                    { "type": "Image", "sprite": "sprites/dot", "color": "#00000080", "raycastTarget": false } ] },
                { "name": "Close", "components": [
                    { "type": "RectTransform", "anchorMin": [1, 1], "anchorMax": [1, 1], "pivot": [1, 1], "anchoredPosition": [-10, -10], "sizeDelta": [80, 40] },
                    { "type": "Image", "material": "materials/outside" },
                    { "type": "Button", "transition": "Scale", "pressedScale": 0.9,
                      "onClick": [ { "target": "/UI/Panel", "method": "SetActive", "arg": false } ] } ] },
                { "name": "Stick", "components": [
                    { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 200] },
                    { "type": "Image" },
                    { "type": "VirtualStick", "knob": "./Knob:RectTransform", "deadZone": 0.1 } ],
                  "children": [ { "name": "Knob", "components": [ { "type": "RectTransform", "sizeDelta": [50, 50] } ] } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void AScreenFromContent_IsPlacedAndRoutedLikeOneMadeInCode()
    {
        using var world = new TestWorld();
        using var content = new ContentFixture()
            .Write("scenes/screen.scene.json", ScreenFile)
            .Write("assets/sprites/dot.json", """{ "type": "Sprite", "size": [8, 8], "shapes": [ { "kind": "Circle", "position": [4, 4], "radius": 4 } ] }""")
            .Write("assets/materials/outside.json", """{ "type": "Material", "kind": "Unlit", "ints": { "_StencilComp": 6 } }""");
        var scene = new ContentDatabase(content.Root).LoadScene("scenes/screen");
        world.Loop.Scenes.Activate(scene);

        var close = scene.FindPath("/UI/Close")!;
        var panel = scene.FindPath("/UI/Panel")!;
        var stick = scene.FindPath("/UI/Stick")!.GetComponent<VirtualStick>();
        // The anchor (1280, 720) with an offset of -10 puts the top-right corner at (1270, 710),
        // and less 80 by 40 that is (1190, 670). This relies on the test world's screen being 1280
        // by 720.
        Assert.Equal(new ScreenRect(1190, 670, 80, 40), close.GetComponent<RectTransform>().Rect);
        Assert.Equal("sprites/dot", panel.GetComponent<Image>().sprite!.AssetPath);
        // The comparison comes from the material file, not from a mask or from code.
        Assert.Equal(StencilCompare.NotEqual, close.GetComponent<Image>().StencilCompare);

        var state = default(InputState);
        state.Pointer = new Vector2(1200, 680);
        state.Buttons = PointerButtons.Primary;
        Input.SetFrame(state);
        world.Frames(1);
        state.Buttons = PointerButtons.None;
        Input.SetFrame(state);
        world.Frames(1);
        // The press and release over Close ran the onClick entry from the file, which calls
        // SetActive with false on the panel.
        Assert.False(panel.ActiveSelf);

        state.Pointer = new Vector2(190, 100);
        state.Buttons = PointerButtons.Primary;
        Input.SetFrame(state);
        world.Frames(1);
        // The stick's center is (100, 100), so the pointer is 90 pixels to the right, and 90 over
        // the half width of 100 is 0.9. The dead zone of 0.1 is passed and not subtracted.
        Assert.Equal(new Vector2(0.9f, 0f), stick.Direction);
        Assert.Equal(new Vector2(90f, 0f), stick.knob!.anchoredPosition);
    }
}
