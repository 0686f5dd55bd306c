using System.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// The rectangle of a screen widget, placed in its parent's rectangle: the anchors are fractions of
/// the parent's rectangle (0,0 its bottom-left, 1,1 its top-right), the pivot a fraction of this
/// rectangle, <see cref="anchoredPosition"/> the offset of the pivot from the anchor point, and
/// <see cref="sizeDelta"/> the size added to the anchors' span, in canvas units. The object's
/// transform scale (x, y) scales the widget and its children about the pivot; its position is not used.
/// </summary>
/// <remarks>
/// All screen values are in pixels with y upwards from the bottom of the screen, as
/// <see cref="Camera.WorldToScreenPoint"/> gives them and <see cref="Controls.Input.PointerPosition"/> reads.
/// </remarks>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 pivot = new(0.5f, 0.5f);

    public Vector2 anchoredPosition;

    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Extra drawing scale about the pivot from press feedback; not part of the layout.</summary>
    internal Vector2 FeedbackScale = Vector2.One;

    /// <summary>The rectangle on screen in pixels (y up), scales included.</summary>
    public ScreenRect Rect
    {
        get
        {
            Compute(out var min, out var max, out var frame, out _);
            return frame.ToScreen(min, max);
        }
    }

    /// <summary>The rectangle's size in canvas units, before scales.</summary>
    public Vector2 Size
    {
        get
        {
            Compute(out var min, out var max, out _, out _);
            return max - min;
        }
    }

    /// <summary>
    /// Where the pivot is on screen, in pixels (y up). Setting it moves <see cref="anchoredPosition"/>
    /// so the pivot lands on that pixel, whatever the anchors and the canvas scale.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Compute(out _, out _, out _, out var parentFrame, out var pivotPos);
            return parentFrame.ToScreen(pivotPos);
        }

        set
        {
            Compute(out _, out _, out _, out var parentFrame, out var pivotPos);
            anchoredPosition += parentFrame.ToLocal(value) - pivotPos;
        }
    }

    /// <summary>Sets <see cref="ScreenPosition"/> from a camera's screen point; its depth is ignored.</summary>
    public void SetScreenPosition(Vector3 screenPoint) => ScreenPosition = new Vector2(screenPoint.X, screenPoint.Y);

    /// <summary>The root canvas above this widget, or null.</summary>
    public Canvas? Canvas => RootCanvasOf(SceneObject);

    /// <summary>Sets both anchors, keeping the other values.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Whether a pixel (y up) lies inside <see cref="Rect"/>.</summary>
    public bool Contains(Vector2 screenPoint) => Rect.Contains(screenPoint);

    internal static Canvas? RootCanvasOf(SceneObject obj)
    {
        Canvas? found = null;
        for (var o = obj; o != null; o = o.Parent)
        {
            var c = o.GetComponentOrNull<Canvas>();
            if (c != null)
            {
                found = c;
            }
        }

        return found;
    }

    /// <summary>Places this rectangle inside a parent rectangle given in the parent's local units.</summary>
    internal void Place(Vector2 parentMin, Vector2 parentMax, in UiFrame parentFrame, out Vector2 min, out Vector2 max, out UiFrame frame, out Vector2 pivotPos)
    {
        var span = parentMax - parentMin;
        var aMin = parentMin + (span * anchorMin);
        var aMax = parentMin + (span * anchorMax);
        var size = aMax - aMin + sizeDelta;
        pivotPos = aMin + ((aMax - aMin) * pivot) + anchoredPosition;
        min = pivotPos - (size * pivot);
        max = min + size;
        var s = Transform.LocalScale;
        frame = parentFrame.ScaledAbout(pivotPos, new Vector2(s.X, s.Y) * FeedbackScale);
    }

    private void Compute(out Vector2 min, out Vector2 max, out UiFrame frame, out UiFrame parentFrame, out Vector2 pivotPos)
    {
        if (IsRootCanvasObject(SceneObject, out var canvas))
        {
            min = Vector2.Zero;
            max = canvas.SizeInUnits;
            frame = canvas.Frame;
            parentFrame = frame;
            pivotPos = (min + max) * pivot;
            return;
        }

        ParentLayout(SceneObject, out var pMin, out var pMax, out parentFrame);
        Place(pMin, pMax, parentFrame, out min, out max, out frame, out pivotPos);
    }

    private void Compute(out Vector2 min, out Vector2 max, out UiFrame frame, out UiFrame parentFrame) =>
        Compute(out min, out max, out frame, out parentFrame, out _);

    /// <summary>The rectangle and frame the children of <paramref name="obj"/> are placed in.</summary>
    internal static void ChildLayout(SceneObject obj, out Vector2 min, out Vector2 max, out UiFrame frame)
    {
        if (IsRootCanvasObject(obj, out var canvas))
        {
            min = Vector2.Zero;
            max = canvas.SizeInUnits;
            frame = canvas.Frame;
            return;
        }

        var rt = obj.GetComponentOrNull<RectTransform>();
        if (rt == null)
        {
            ParentLayout(obj, out min, out max, out frame);
            return;
        }

        rt.Compute(out min, out max, out frame, out _);
    }

    private static void ParentLayout(SceneObject obj, out Vector2 min, out Vector2 max, out UiFrame frame)
    {
        if (obj.Parent == null)
        {
            // Outside any canvas the screen itself is the parent, one unit a pixel.
            min = Vector2.Zero;
            max = new Vector2(Screen.Width, Screen.Height);
            frame = new UiFrame(Vector2.One, Vector2.Zero);
            return;
        }

        ChildLayout(obj.Parent, out min, out max, out frame);
    }

    private static bool IsRootCanvasObject(SceneObject obj, out Canvas canvas)
    {
        var c = obj.GetComponentOrNull<Canvas>();
        if (c != null && c.IsRoot)
        {
            canvas = c;
            return true;
        }

        canvas = null!;
        return false;
    }
}
