/*
 * Checks the help panel of six development scenes at two window sizes. The data method pairs
 * scenes with sizes, and the test loads one scene, resizes the window and gathers its Graphic
 * widgets, inactive ones included. The object named Help found among them gives the rectangle and
 * canvas scale against which backing, text and the other widgets are measured.
 */
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Dev;

/// <summary>Each development scene says on screen what it is for and which keys do what, readably at any window size.</summary>
public sealed class DevelopmentSceneHelpTests
{
    /// <summary>
    /// Six scenes at two sizes give twelve cases, so a failure names both the scene and the window.
    /// </summary>
    public static TheoryData<string, int, int> ScenesAndWindows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var scene in new[] { "demo", "playground", "flat", "physics-test", "audio-test", "sample" })
        {
            data.Add(scene, 1280, 720);
            data.Add(scene, 640, 360);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScenesAndWindows))]
    public void TheHelp_IsOnScreen_OnATranslucentBacking_InLegibleText_AndCoversNoOtherWidget(string scene, int width, int height)
    {
        using var w = new TestWorld();
        var loaded = w.LoadScene("scenes/" + scene);
        w.Frames(2);
        // No frame runs between this resize and the measurements below, so they rely on Rect and
        // ScaleFactor answering for the new size when read.
        Screen.SetSize(width, height);

        var widgets = loaded.Roots.SelectMany(r => r.GetComponentsInChildren<Graphic>(includeInactive: true)).ToList();
        // Single fails on none as well as on two, so exactly one graphic in the scene may sit on
        // an object named Help.
        var help = widgets.Select(g => g.SceneObject).Single(o => o.Name == "Help");
        var backing = help.GetComponent<Image>();
        Assert.InRange(backing.color.A, 0.6f, 0.95f);

        var rect = help.GetComponent<RectTransform>().Rect;
        Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= width && rect.Y + rect.Height <= height, $"the help at {rect} leaves the {width}x{height} window");

        var scale = help.GetComponentInParent<Canvas>()!.ScaleFactor;
        foreach (var part in new[] { "Title", "Body" })
        {
            var text = help.Find(part)!.GetComponent<Text>();
            Assert.False(string.IsNullOrWhiteSpace(text.text), $"{part} says nothing");
            // Font size is in canvas units; the scale turns it into pixels. A size of 20 at scale
            // 0.5 gives 10 and just passes.
            Assert.True(text.fontSize * scale >= 10f, $"{part} is {text.fontSize * scale:0.#} px high at {width}x{height}");
        }

        // Widgets smaller than half the window (buttons, labels, the stick) stay clear of it.
        foreach (var other in widgets.Where(g => !Within(g.SceneObject, help)))
        {
            var r = other.GetComponent<RectTransform>().Rect;
            // At 640x360 the limit is 115200 square pixels; larger widgets, such as full-window
            // backdrops, may lie under the help.
            if (r.Width * r.Height < width * height / 2f && other.SceneObject.GetComponentInParent<Canvas>() != null)
            {
                // Strict comparisons on both axes let rectangles share an edge without counting as
                // overlapping.
                var overlaps = r.X < rect.X + rect.Width && rect.X < r.X + r.Width && r.Y < rect.Y + rect.Height && rect.Y < r.Y + r.Height;
                Assert.False(overlaps, $"{other.SceneObject.Path} at {r} lies under the help at {rect}");
            }
        }
    }

    /// <summary>
    /// The walk starts at the object itself, so the help's own backing counts as within it and is
    /// not compared with itself.
    /// </summary>
    private static bool Within(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
