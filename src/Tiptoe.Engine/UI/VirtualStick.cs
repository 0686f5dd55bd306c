using System.Numerics;
using Tiptoe.Engine.Controls;

namespace Tiptoe.Engine.UI;

/// <summary>
/// An on-screen stick: press inside its area (the widgets of its object), drag, release.
/// <see cref="Direction"/> is the knob's deflection from the centre of the stick's rectangle divided
/// by <see cref="radius"/>: each component −1..1, length at most 1, y up; zero while not pressed.
/// </summary>
public sealed class VirtualStick : Selectable
{
    private Vector2 _knobRest;
    private bool _restKnown;
    private Vector2 _centerPixels;

    /// <summary>The knob, moved with the deflection; optional.</summary>
    public RectTransform? knob;

    /// <summary>Deflection for full length, in canvas units; 0 takes half the stick's width.</summary>
    public float radius;

    /// <summary>Deflections shorter than this (0 to 1) read as zero.</summary>
    public float deadZone;

    /// <summary>Whether the centre jumps to where the press began, instead of the rectangle's centre.</summary>
    public bool floating;

    /// <summary>
    /// Whether the stick is drawn only while the pointer drives the player: shown at the start, it hides
    /// as soon as keys or a gamepad are used and shows again when the pointer moves or presses. Hidden,
    /// it still takes a press.
    /// </summary>
    public bool hideForKeys;

    private bool _hidden;
    private Vector2 _lastPointer;

    public VirtualStick()
    {
        transition = Transition.None;
    }

    /// <summary>Whether the stick is hidden now (see <see cref="hideForKeys"/>).</summary>
    public bool IsHidden => _hidden;

    /// <summary>The current deflection; zero when released.</summary>
    public Vector2 Direction { get; private set; }

    /// <summary>The stick's full-deflection radius in canvas units.</summary>
    public float RadiusInUnits
    {
        get
        {
            if (radius > 0f)
            {
                return radius;
            }

            var rect = GetComponentOrNull<RectTransform>();
            return rect != null ? MathF.Max(1e-3f, rect.Size.X * 0.5f) : 50f;
        }
    }

    // Where the pointer rests at the start (a window reports it late) is no use of it.
    protected override void OnStart() => _lastPointer = Input.PointerPosition;

    protected override void OnUpdate()
    {
        if (!hideForKeys)
        {
            return;
        }

        var pointerUsed = IsPressed || Input.PointerPosition != _lastPointer || Input.GetPointerDown();
        _lastPointer = Input.PointerPosition;
        var keysUsed = Input.AnyKey || Input.State.Pad != GamepadButtons.None || Input.LeftStick.LengthSquared() > Input.StickDeadZone * Input.StickDeadZone;
        if (pointerUsed)
        {
            SetHidden(false);
        }
        else if (keysUsed)
        {
            SetHidden(true);
        }
    }

    protected internal override void OnPointerDown(PointerEvent e)
    {
        var rect = GetComponentOrNull<RectTransform>();
        _centerPixels = floating || rect == null ? e.Position : rect.Rect.Center;
        if (knob != null && !_restKnown)
        {
            _knobRest = knob.anchoredPosition;
            _restKnown = true;
        }

        Follow(e.Position);
    }

    protected internal override void OnPointerDrag(PointerEvent e) => Follow(e.Position);

    protected internal override void OnPointerUp(PointerEvent e) => Release();

    protected override void OnDisable()
    {
        Release();
        base.OnDisable();
    }

    private void Follow(Vector2 pointer)
    {
        var rect = GetComponentOrNull<RectTransform>();
        var pixelsPerUnit = rect?.Canvas?.ScaleFactor ?? 1f;
        var scale = rect != null ? rect.Transform.LossyScale.X : 1f;
        var radiusPixels = RadiusInUnits * pixelsPerUnit * (scale != 0f ? MathF.Abs(scale) : 1f);
        var d = (pointer - _centerPixels) / radiusPixels;
        var length = d.Length();
        if (length > 1f)
        {
            d /= length;
            length = 1f;
        }

        if (length < deadZone)
        {
            d = Vector2.Zero;
        }

        Direction = d;
        if (knob != null)
        {
            knob.anchoredPosition = _knobRest + (d * RadiusInUnits);
        }
    }

    private void SetHidden(bool hidden)
    {
        if (hidden == _hidden)
        {
            return;
        }

        _hidden = hidden;
        foreach (var g in SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            g.shown = !hidden;
        }
    }

    private void Release()
    {
        Direction = Vector2.Zero;
        if (knob != null && _restKnown)
        {
            knob.anchoredPosition = _knobRest;
        }
    }
}
