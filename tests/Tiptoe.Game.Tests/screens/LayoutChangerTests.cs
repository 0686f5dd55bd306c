/*
 * Checks how a menu slides between full-screen panels and which of them stay active afterwards.
 * Menu builds three panels under one LayoutChanger, and the tests advance the world by fixed times
 * that fall inside or beyond a slide. A panel at rest has an anchored position of zero, so that
 * value means "arrived" throughout. Tests that change the layout first let the opening drop
 * finish, so that it cannot mix with the slide under test.
 */
using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Screens;

public class LayoutChangerTests
{
    /// <summary>Three full-screen panels; only panel 0 is active, as a menu scene has them.</summary>
    private static (TestWorld World, LayoutChanger Changer, RectTransform[] Panels) Menu()
    {
        var w = new TestWorld();
        var root = w.Build("""
            {
              "name": "UI", "components": [ { "type": "Canvas" }, { "type": "LayoutChanger", "_layouts": [ "/UI/P0:RectTransform", "/UI/P1:RectTransform", "/UI/P2:RectTransform" ] } ],
              "children": [
                { "name": "P0", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
                { "name": "P1", "active": false, "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] },
                { "name": "P2", "active": false, "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } ] }
              ]
            }
            """);
        // Children come in the same order as the _layouts list, so p[n] is the panel that
        // ChangeLayout(n) chooses.
        var panels = root.Children.Select(c => c.GetComponent<RectTransform>()).ToArray();
        return (w, root.GetComponent<LayoutChanger>(), panels);
    }

    [Fact]
    public void OnStart_PanelZeroDropsInFromAbove_InHalfASecond()
    {
        var (w, _, p) = Menu();
        // A deconstructed tuple cannot carry "using", so this second variable is what disposes the
        // world when the test ends.
        using var _ = w;
        w.Frames(1);
        Assert.True(p[0].anchoredPosition.Y > 1500f);

        w.Advance(0.55f);

        Assert.Equal(Vector2.Zero, p[0].anchoredPosition);
    }

    [Fact]
    public void ChangeLayout_SlidesTheShownPanelOutAndTheChosenIn_ThenDeactivatesTheOld()
    {
        var (w, changer, p) = Menu();
        using var _ = w;
        w.Advance(0.6f);

        changer.ChangeLayout(2);
        // Stops in mid-slide, when the old and the new panel must both be active; the further 0.25
        // makes 0.45 seconds, by which time the old one must be off.
        w.Advance(0.2f);
        Assert.True(p[0].SceneObject.ActiveSelf);
        Assert.True(p[2].SceneObject.ActiveSelf);
        w.Advance(0.25f);

        Assert.Equal(Vector2.Zero, p[2].anchoredPosition);
        Assert.False(p[0].SceneObject.ActiveSelf);
        Assert.False(p[1].SceneObject.ActiveSelf);
        Assert.Equal(2, changer.CurrentLayout);
    }

    [Fact]
    public void ChoosingThePanelAlreadyShown_SlidesItBackIn_AndKeepsIt()
    {
        var (w, changer, p) = Menu();
        using var _ = w;
        w.Advance(0.6f);

        changer.ChangeLayout(0);
        w.Advance(0.5f);

        Assert.True(p[0].SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, p[0].anchoredPosition);
        Assert.Equal(0, changer.CurrentLayout);
    }

    [Fact]
    public void AChangeDuringASlide_FinishesThatSlideFirst_SoOnlyTheLastChosenPanelIsLeft()
    {
        var (w, changer, p) = Menu();
        using var _ = w;
        w.Advance(0.6f);

        changer.ChangeLayout(1);
        // Interrupts the slide from panel 0 to panel 1. If the first slide were simply dropped,
        // panel 0 or 1 could stay active beside panel 2.
        w.Advance(0.1f);
        changer.ChangeLayout(2);
        w.Advance(0.5f);

        Assert.Equal(new[] { false, false, true }, p.Select(x => x.SceneObject.ActiveSelf));
        Assert.Equal(Vector2.Zero, p[2].anchoredPosition);
        Assert.Equal(2, changer.CurrentLayout);
    }

    [Fact]
    public void Panels_SlideEvenWhileGameTimeIsStopped()
    {
        var (w, changer, p) = Menu();
        using var _ = w;
        w.Advance(0.6f);
        // With game time at zero, a slide that counted scaled time would never move, so reaching
        // zero below proves it runs on unscaled time.
        Time.TimeScale = 0f;

        changer.ChangeLayout(1);
        w.Advance(0.5f);

        Assert.Equal(Vector2.Zero, p[1].anchoredPosition);
        Assert.False(p[0].SceneObject.ActiveSelf);
    }
}
