/*
 * Runs clips and tweens against the engine's components in a TestWorld and checks the values they
 * leave after a known time. Each test builds a small scene, starts the motion, steps the world in
 * quarter seconds with Frames and reads the components back, so the expected numbers follow from
 * linear interpolation. The world is made first, because the static scene and tween calls act on
 * the current game loop.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tweening;
using Tiptoe.Engine.UI;
using static Tiptoe.Engine.Tests.Animation.AnimationFixtures;
using Color = Tiptoe.Engine.Numerics.Color;

namespace Tiptoe.Engine.Tests.Animation;

/// <summary>Clips and tweens reach the engine's own drawing and widget types by member name.</summary>
public class EngineTypesTests
{
    [Fact]
    public void AClip_DrivesALightAnImagesFillAndColour_AndAMaterialColour()
    {
        using var world = new TestWorld();
        var root = SceneObject.Create("Screen");
        var lamp = SceneObject.Create("Lamp", root.Transform).AddComponent<Light>();
        var bar = SceneObject.Create("Bar", root.Transform).AddComponent<Image>();
        var body = SceneObject.Create("Body", root.Transform).AddComponent<MeshRenderer>();
        body.material = new Material();
        // The first number of a key is its time and the rest are channel values. The material's
        // keys give only red, green and blue, so its alpha is expected to stay 1.
        var clip = Clip(1f, false,
            Track("Lamp", "Light.intensity", [0f, 0f], [1f, 2f]),
            Track("Bar", "Image.fillAmount", [0f, 0f], [1f, 1f]),
            Track("Bar", "Graphic.color", [0f, 1f, 1f, 1f, 1f], [1f, 1f, 0f, 0f, 1f]),
            Track("Body", "MeshRenderer.material.color", [0f, 0f, 0f, 0f], [1f, 0f, 1f, 0f]));
        var a = root.AddComponent<Animator>();
        a.controller = new AnimatorController { states = { State("Glow", clip) } };
        // Two frames of 0.25 s reach the middle of the 1 s clip, so an intensity going from 0 to 2
        // reads 1.
        world.Frames(2, 0.25f);
        Assert.Equal(1f, lamp.intensity, 4);
        Assert.Equal(0.5f, bar.fillAmount, 4);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), bar.color);
        Assert.Equal(new Color(0f, 0.5f, 0f, 1f), body.material!.color);
        Assert.DoesNotContain(world.LogLines, l => l.Level != Tiptoe.Engine.Services.LogLevel.Info);
    }

    [Fact]
    public void WidgetAndSpriteTweens_MoveARectTransform_AndColourASprite()
    {
        using var world = new TestWorld();
        var panel = SceneObject.Create("Panel").AddComponent<RectTransform>();
        panel.anchoredPosition = new Vector2(0f, 2000f);
        var sprite = SceneObject.Create("Dot").AddComponent<SpriteRenderer>();
        // Linear easing makes the midpoint easy to state: 2000 to 0 over 0.5 s is 1000 after 0.25
        // s, and white to black is 0.5 grey.
        Tweens.AnchoredHeight(panel, 0f, 0.5f).SetEase(Ease.Linear);
        Tweens.Colour(sprite, Color.Black, 0.5f).SetEase(Ease.Linear);
        world.Frames(1, 0.25f);
        Assert.Equal(new Vector2(0f, 1000f), panel.anchoredPosition);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sprite.color);
        world.Frames(1, 0.25f);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
        Assert.Equal(Color.Black, sprite.color);
    }
}
