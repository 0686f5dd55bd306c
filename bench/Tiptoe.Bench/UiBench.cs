/*
 * Measures frame time and allocation of a headless loop that carries widgets, a dragged stick,
 * particles and a mesh refilled each frame. Run builds the scene, then registers a hook that sets
 * the pointer input and refills the cone before each frame. FrameMeasure drives the loop, after
 * which Run reads the counts from the UI system and checks the goal. Build puts the widget tree
 * together through the Canvas and Rect helpers.
 */
using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using PlayerInput = Tiptoe.Engine.Controls.Input;

namespace Tiptoe.Bench;

/// <summary>
/// The screen widgets and the drawn model per frame, headless at 1/60 s: two canvases with 160
/// widgets (a grid of 20 level buttons with labels, a row of inventory slots, a filled progress bar,
/// a masked overlay with a hole), an on-screen stick dragged every frame, a 200-particle effect, and a
/// 361-ray cone mesh refilled every frame. Goal: no allocation, under 0.3 ms per frame.
/// </summary>
internal static class UiBench
{
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 5000;
    private const double GoalNanosecondsPerFrame = 300_000;

    public static int Run(string[] args)
    {
        Tiptoe.Engine.Services.Log.WriteToConsole = false;
        using var loop = new GameLoop();
        loop.Scenes.Activate(new Scene("Bench"));
        var widgets = Build();
        var cone = new Mesh("View Mesh");
        // One centre plus 361 rim points make 362 vertices, and 360 triangles take three indices
        // each. Both arrays are made once and refilled in place, because an allocation per frame
        // would break the zero-byte goal.
        var vertices = new Vector3[362];
        var indices = new int[360 * 3];
        var renderer = SceneObject.Create("Cone").AddComponent<MeshRenderer>();
        renderer.mesh = cone;
        var effect = SceneObject.Create("Sparks").AddComponent<ParticleEffect>();
        // 400 a second living 0.5 s each make 200 at once, the same as maxParticles, so the effect
        // runs at its full count.
        effect.rate = 400f;
        effect.lifetime = 0.5f;
        effect.maxParticles = 200;

        var state = default(InputState);
        var frameIndex = 0;
        var uploads = 0;
        var lastVersion = -1;
        loop.BeforeFrame.Add(() =>
        {
            // Hold the stick and circle around its centre; the cone turns a little every other frame.
            var angle = frameIndex * 0.05f;
            state.Buttons = PointerButtons.Primary;
            // (150, 150) is the middle of the 300 by 300 stick area that Build places at the
            // origin. A radius of 60 keeps the pointer between 90 and 210 on both axes, so it
            // stays inside the area.
            state.Pointer = new Vector2(150f + (60f * MathF.Cos(angle)), 150f + (60f * MathF.Sin(angle)));
            PlayerInput.SetFrame(state);
            // The integer division gives frames 0 and 1 a yaw of 0, and frames 2 and 3 a yaw of
            // 0.5 degrees. The second refill of each pair therefore passes the same data as the
            // first.
            FillCone(cone, vertices, indices, (frameIndex / 2) * 0.5f);
            var v = cone.Version;
            // Counts the frames on which the mesh's version differs from the one seen a frame
            // earlier, which stands for an upload; nothing is uploaded here.
            if (v != lastVersion)
            {
                lastVersion = v;
                uploads++;
            }

            frameIndex++;
        });

        // The callback resets the count because the figure is printed out of the measured frames,
        // while the hook runs in the warm-up frames too.
        var (elapsed, bytes) = FrameMeasure.Run(loop, WarmUpFrames, MeasuredFrames, 1f / 60f, () => uploads = 0);
        var ui = loop.GetSystem<UiSystem>();
        // Milliseconds times 1e6 are nanoseconds: 1000 ms over 5000 frames are 200,000 ns, or 200
        // us, which is under the goal.
        var nsPerFrame = elapsed.TotalMilliseconds * 1e6 / MeasuredFrames;
        var stick = widgets.GetComponentInChildren<VirtualStick>()!;
        Console.WriteLine($"ui: {ui.Items.Length} widgets drawn, {ui.Masks.Length} mask regions, {effect.Count} particles, stick at {stick.Direction}");
        Console.WriteLine($"ui: {nsPerFrame / 1000.0:F1} us per frame, {bytes} bytes allocated in {MeasuredFrames} frames, cone uploaded on {uploads} of {MeasuredFrames} frames");
        var ok = bytes == 0 && nsPerFrame < GoalNanosecondsPerFrame;
        Console.WriteLine(ok ? "ui: goal met" : "ui: goal missed (0 bytes, under 300 us per frame)");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Builds both canvases under one root and returns it, so that Run can find the stick again
    /// among the children.
    /// </summary>
    private static SceneObject Build()
    {
        var root = SceneObject.Create("Screens");
        var game = Canvas(root, "Game", 0);
        var stickArea = Rect(game, "Stick", Vector2.Zero, new Vector2(300, 300));
        stickArea.SceneObject.AddComponent<Image>();
        var stick = stickArea.SceneObject.AddComponent<VirtualStick>();
        // A 60 by 60 knob at (120, 120) has its middle at (150, 150), the centre of the stick
        // area.
        var knob = Rect(stickArea.SceneObject, "Knob", new Vector2(120, 120), new Vector2(60, 60));
        // The knob lies over the stick area, so it must not take the pointer that is meant for the
        // stick.
        knob.SceneObject.AddComponent<Image>().raycastTarget = false;
        stick.knob = knob;

        var bar = Rect(game, "Inventory", new Vector2(400, 620), new Vector2(480, 80));
        bar.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 8;
        for (var i = 0; i < 6; i++)
        {
            // The slots get no position of their own, as the layout group sets them in a row: six
            // of 72 and five gaps of 8 take 472 of the bar's 480.
            Rect(bar.SceneObject, "Slot" + i, Vector2.Zero, new Vector2(72, 72)).SceneObject.AddComponent<Image>();
        }

        var progress = Rect(game, "Progress", new Vector2(500, 400), new Vector2(200, 30));
        progress.SceneObject.AddComponent<Image>();
        var fill = Rect(progress.SceneObject, "Fill", Vector2.Zero, new Vector2(200, 30)).SceneObject.AddComponent<Image>();
        fill.type = ImageType.Filled;
        fill.fillAmount = 0.4f;
        Rect(progress.SceneObject, "Percent", Vector2.Zero, new Vector2(200, 30)).SceneObject.AddComponent<Text>().text = "40%";

        var menu = Canvas(root, "Menu", 1);
        var grid = Rect(menu, "Levels", new Vector2(700, 100), new Vector2(560, 500));
        grid.SceneObject.AddComponent<GridLayoutGroup>().cellSize = new Vector2(100, 100);
        for (var i = 0; i < 20; i++)
        {
            var button = Rect(grid.SceneObject, "Level" + i, Vector2.Zero, new Vector2(100, 100));
            button.SceneObject.AddComponent<Image>();
            // The first five levels are open: index 4 is the last button that can be pressed, and
            // index 5 is the first to show its lock.
            button.SceneObject.AddComponent<Button>().interactable = i < 5;
            Rect(button.SceneObject, "Label", Vector2.Zero, new Vector2(100, 100)).SceneObject.AddComponent<Text>().text = (i + 1).ToString();
            var lockIcon = Rect(button.SceneObject, "Lock", Vector2.Zero, new Vector2(40, 40));
            lockIcon.SceneObject.AddComponent<Image>();
            lockIcon.SceneObject.SetActive(i >= 5);
        }

        var hole = Rect(menu, "Hole", new Vector2(900, 300), new Vector2(120, 120));
        hole.SceneObject.AddComponent<Image>();
        // The hole marks its region for the mask without being drawn itself.
        hole.SceneObject.AddComponent<Mask>().showMaskGraphic = false;
        // The offset cancels the hole's own position of (900, 300), so the overlay covers the
        // screen from (0, 0) although it is a child of the hole.
        var overlay = Rect(hole.SceneObject, "Overlay", new Vector2(-900, -300), new Vector2(1280, 720)).SceneObject.AddComponent<Image>();
        overlay.raycastTarget = false;
        overlay.material = new Material();
        // NotEqual turns the mask round: the overlay is drawn where the stencil does not match,
        // outside the hole. The overlay has its own material, so the other images keep their
        // normal test.
        overlay.material.SetInt(Material.StencilCompProperty, (int)StencilCompare.NotEqual);
        for (var i = 0; i < 40; i++)
        {
            Rect(menu, "Deco" + i, new Vector2(i * 30, 690), new Vector2(20, 20)).SceneObject.AddComponent<Image>().raycastTarget = false;
        }

        return root;
    }

    private static SceneObject Canvas(SceneObject root, string name, int sortOrder)
    {
        var obj = SceneObject.Create(name, root.Transform);
        obj.AddComponent<Canvas>().sortOrder = sortOrder;
        return obj;
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var rt = SceneObject.Create(name, parent.Transform).AddComponent<RectTransform>();
        // With anchors and pivot all at zero, position is the offset between the same corner of
        // parent and child, and sizeDelta is the plain size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Refills the mesh with a flat fan of radius 5 around the origin, with yaw in degrees. The
    /// arrays must hold at least 362 vertices and 1080 indices.
    /// </summary>
    private static void FillCone(Mesh mesh, Vector3[] vertices, int[] indices, float yaw)
    {
        vertices[0] = Vector3.Zero;
        for (var i = 0; i <= 360; i++)
        {
            // The factor turns degrees into radians; with yaw 0, ray 90 ends at about (5, 0, 0).
            // Ray 360 points the same way as ray 0 and closes the circle.
            var a = (yaw + i) * 0.017453292f;
            vertices[i + 1] = new Vector3(MathF.Sin(a) * 5f, 0f, MathF.Cos(a) * 5f);
        }

        for (var i = 0; i < 360; i++)
        {
            indices[(i * 3) + 0] = 0;
            indices[(i * 3) + 1] = i + 1;
            // Triangle 0 uses vertices 0, 1 and 2, and triangle 359 uses 0, 360 and 361. The
            // doubled last rim point spares a wrap back to vertex 1.
            indices[(i * 3) + 2] = i + 2;
        }

        mesh.Clear();
        mesh.SetVertices(vertices, 362);
        mesh.SetTriangles(indices, 1080);
        // Comes last because normals are worked out from the vertices and triangles set just
        // before.
        mesh.RecalculateNormals();
    }
}
