using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// The root of a screen overlay: its descendants' widgets are laid out in canvas units over the
/// whole screen and drawn above the world, canvases in ascending <see cref="sortOrder"/>, then
/// widgets in hierarchy order (later on top). A canvas inside another canvas is just a container.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>How units become pixels.</summary>
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size the layout was designed for, in units.</summary>
    public Vector2 referenceResolution = new(1280f, 720f);

    /// <summary>0 scales by the width ratio, 1 by the height ratio, between blends the two (in log space).</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>The scale in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    /// <summary>Drawing and hit order among canvases: higher is drawn later, on top.</summary>
    public int sortOrder;

    /// <summary>Pixels per canvas unit for the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
            {
                return scaleFactor > 0f ? scaleFactor : 1f;
            }

            var byWidth = MathF.Log2(Screen.Width / referenceResolution.X);
            var byHeight = MathF.Log2(Screen.Height / referenceResolution.Y);
            var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, byWidth + ((byHeight - byWidth) * match));
        }
    }

    /// <summary>The canvas's size in units: the screen divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 SizeInUnits
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>Whether this canvas is a root (no canvas above it).</summary>
    public bool IsRoot => SceneObject.Parent?.GetComponentInParent<Canvas>() == null;

    internal UiFrame Frame => new(new Vector2(ScaleFactor), Vector2.Zero);

    protected override void OnEnable() => GameLoop.Current?.GetSystem<UiSystem>().AddCanvas(this);

    protected override void OnDisable() => GameLoop.Current?.FindSystem<UiSystem>()?.RemoveCanvas(this);
}
