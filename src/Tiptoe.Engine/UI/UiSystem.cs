using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;
using Tiptoe.Engine.Controls;

namespace Tiptoe.Engine.UI;

/// <summary>
/// The screen widgets of the running game: each frame it arranges layout groups, places every widget,
/// routes the pointer and the submit action to controls, and leaves the list of widgets to draw.
/// </summary>
/// <remarks>
/// Order: canvases by <see cref="Canvas.sortOrder"/> (ties in the order they were enabled), within a
/// canvas depth-first in child order, a widget's object before its children. The host draws
/// <see cref="Items"/> first to last after <see cref="GameLoop.Tick"/>; the pointer hits them last
/// to first. A hit on a widget with <see cref="Graphic.raycastTarget"/> goes to the nearest enabled
/// <see cref="Selectable"/> on its object or above; a control that is not interactable lets the hit
/// through to the widgets below, and a widget with no control above it stops the hit (panels block
/// what is behind them). Masks limit hits as they limit drawing.
/// A press goes down on one control; it gets drags while held and a release (over it or not) when
/// let go, or when it is switched off meanwhile. Enter or gamepad A submits the selected control:
/// the one pressed last or picked with <see cref="Selectable.Select"/>. Pointer and submit are routed
/// when <see cref="Input.SetFrame"/> applies the frame's input, so before the frame's fixed
/// steps; the list to draw is built after the late updates.
/// </remarks>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<SelectionGroup> _groups = new();
    private readonly Action _onInput;
    private UiDrawItem[] _items = new UiDrawItem[64];
    private UiMaskRegion[] _masks = new UiMaskRegion[4];
    private int _itemCount;
    private int _maskCount;
    private Selectable? _pressed;
    private Vector2 _pressPosition;
    private Selectable? _selected;
    private bool _listening;
    private SelectionGroup? _lastTop;
    private Vector2 _heldDirection;
    private double _repeatAt;
    private Vector2 _lastPointer;

    public UiSystem()
    {
        _onInput = OnInput;
    }

    /// <summary>
    /// While true, keys and the gamepad neither submit, cancel nor move the selection; the pointer still
    /// works. A control waiting for the key the player wants to bind sets it, so that the key is only
    /// read by that control. A new scene clears it.
    /// </summary>
    public bool KeysSuspended { get; set; }

    /// <summary>The system of the running loop, if it has been made.</summary>
    public static UiSystem? Current => GameLoop.Current?.FindSystem<UiSystem>();

    /// <summary>After other systems (tweens move widgets first).</summary>
    public override int Order => 100;

    /// <summary>This frame's widgets in drawing order. Do not keep the span past the next <see cref="Build"/>.</summary>
    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, _itemCount);

    /// <summary>This frame's mask regions, referred to by index from <see cref="UiDrawItem.Mask"/>.</summary>
    public ReadOnlySpan<UiMaskRegion> Masks => _masks.AsSpan(0, _maskCount);

    /// <summary>The enabled canvases.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The control the pointer is holding down, if any.</summary>
    public Selectable? Pressed => _pressed;

    /// <summary>The control that submit acts on, if any.</summary>
    public Selectable? Selected => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>Seconds a held direction waits before it moves the selection again.</summary>
    public const float FirstRepeatSeconds = 0.4f;

    /// <summary>Seconds between further moves while a direction stays held.</summary>
    public const float RepeatSeconds = 0.12f;

    /// <summary>The selection group that takes the keys: the newest enabled one on an active object.</summary>
    public SelectionGroup? TopGroup
    {
        get
        {
            for (var i = _groups.Count - 1; i >= 0; i--)
            {
                if (_groups[i].IsActiveAndEnabled)
                {
                    return _groups[i];
                }
            }

            return null;
        }
    }

    /// <summary>Whether <paramref name="selectable"/> shows as selected: it is the selection, inside the group on top.</summary>
    public bool IsHighlighted(Selectable selectable) => selectable == Selected && TopGroup is { } top && top.Contains(selectable);

    public override void Shutdown()
    {
        if (_listening)
        {
            _listening = false;
            Input.Applied.Remove(_onInput);
        }
    }

    public override void LateUpdate()
    {
        var top = TopGroup;
        if (top != _lastTop || (top != null && !IsUsable(Selected, top)))
        {
            if (top == null)
            {
                _lastTop = null;
            }
            else
            {
                Build();
                // A panel still sliding into view waits, or the control that happens to enter the
                // screen first would take the selection from the one meant to have it.
                if (IsSettled(top))
                {
                    _lastTop = top;
                    SelectDefault(top);
                }
            }
        }

        foreach (var s in _selectables)
        {
            s.ApplyLook();
        }

        Build();
    }

    /// <summary>Lays out and places every widget now, filling <see cref="Items"/> and <see cref="Masks"/>.</summary>
    public void Build()
    {
        _itemCount = 0;
        _maskCount = 0;
        _roots.Clear();
        foreach (var c in _canvases)
        {
            if (!c.IsRoot)
            {
                continue;
            }

            // Insertion keeps canvases of equal sort order in the order they were enabled.
            var at = _roots.Count;
            while (at > 0 && _roots[at - 1].sortOrder > c.sortOrder)
            {
                at--;
            }

            _roots.Insert(at, c);
        }

        foreach (var canvas in _roots)
        {
            var size = canvas.SizeInUnits;
            var frame = canvas.Frame;
            Visit(canvas.SceneObject, canvas, Vector2.Zero, size, frame, -1, isRoot: true);
        }
    }

    /// <summary>The control a press at <paramref name="pixel"/> (y up) would reach, after <see cref="Build"/>; null when none or blocked.</summary>
    public Selectable? HitTest(Vector2 pixel)
    {
        for (var i = _itemCount - 1; i >= 0; i--)
        {
            ref var item = ref _items[i];
            if (!item.Graphic.raycastTarget || !item.Rect.Contains(pixel) || !PassesMasks(item, pixel))
            {
                continue;
            }

            var target = ControlOf(item.Graphic);
            if (target == null)
            {
                return null;
            }

            if (target.IsInteractable)
            {
                return target;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether a press at the middle of <paramref name="selectable"/> would reach it now: it is
    /// interactable, its middle is on the screen and nothing drawn over it catches the pointer (as of
    /// the last <see cref="Build"/>). Controls under a dialog, or slid out of view, are not reachable.
    /// </summary>
    public bool IsReachable(Selectable selectable)
    {
        if (!selectable.IsInteractable)
        {
            return false;
        }

        var c = CentreOf(selectable);
        return c.X >= 0f && c.Y >= 0f && c.X <= Screen.Width && c.Y <= Screen.Height && HitTest(c) == selectable;
    }

    /// <summary>Makes <paramref name="selectable"/> the control that submit acts on (null for none).</summary>
    public void SetSelected(Selectable? selectable)
    {
        _selected = selectable;
        if (selectable != null && TopGroup is { } top && top.Contains(selectable))
        {
            top.LastSelected = selectable;
        }
    }

    /// <summary>
    /// Moves the selection from the selected control to the nearest reachable control of the group on
    /// top whose middle lies in <paramref name="direction"/> (y up); with no usable selection, selects
    /// the group's first. Does nothing without a group, or when nothing lies that way.
    /// </summary>
    public void Navigate(Vector2 direction)
    {
        var top = TopGroup;
        if (top == null || direction == Vector2.Zero)
        {
            return;
        }

        Build();
        var current = Selected;
        if (!IsUsable(current, top))
        {
            SelectDefault(top);
            return;
        }

        direction = Vector2.Normalize(direction);
        var from = CentreOf(current!);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _selectables)
        {
            if (s == current || !IsUsable(s, top))
            {
                continue;
            }

            var offset = CentreOf(s) - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 0.5f)
            {
                continue;
            }

            // Straight ahead wins over nearer but far to the side.
            var aside = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (2f * aside);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }

        if (best != null)
        {
            SetSelected(best);
        }
    }

    internal void AddGroup(SelectionGroup group)
    {
        Listen();
        _groups.Remove(group);
        _groups.Add(group);
    }

    internal void RemoveGroup(SelectionGroup group)
    {
        _groups.Remove(group);
        if (_lastTop == group)
        {
            // The group below gets its selection back at once, so a key in the same frame acts there.
            _lastTop = null;
            if (TopGroup is { } below && below.LastSelected is { } previous && IsUsable(previous, below))
            {
                _selected = previous;
                _lastTop = below;
            }
        }
    }

    /// <summary>Selects the group's remembered control, else its first selected, else its first usable control in reading order.</summary>
    private void SelectDefault(SelectionGroup group)
    {
        if (IsUsable(group.LastSelected, group))
        {
            SetSelected(group.LastSelected);
            return;
        }

        if (IsUsable(group.firstSelected, group))
        {
            SetSelected(group.firstSelected);
            return;
        }

        Selectable? first = null;
        var firstCentre = Vector2.Zero;
        foreach (var s in _selectables)
        {
            if (!IsUsable(s, group))
            {
                continue;
            }

            var c = CentreOf(s);
            if (first == null || c.Y > firstCentre.Y + 0.5f || (MathF.Abs(c.Y - firstCentre.Y) <= 0.5f && c.X < firstCentre.X))
            {
                first = s;
                firstCentre = c;
            }
        }

        if (first != null)
        {
            SetSelected(first);
        }
    }

    /// <summary>Whether a control can take the selection in a group: interactable, in the group, on the screen and not covered.</summary>
    private bool IsUsable(Selectable? s, SelectionGroup group)
    {
        return s is { IsDestroyed: false } && group.Contains(s) && IsReachable(s);
    }

    /// <summary>Whether a group's rectangle lies within the screen (a group without one always does).</summary>
    private static bool IsSettled(SelectionGroup group)
    {
        if (group.GetComponentOrNull<RectTransform>() is not { } rt)
        {
            return true;
        }

        var r = rt.Rect;
        const float slack = 1f;
        return r.X >= -slack && r.Y >= -slack && r.X + r.Width <= Screen.Width + slack && r.Y + r.Height <= Screen.Height + slack;
    }

    private static Vector2 CentreOf(Selectable s) => s.GetComponentOrNull<RectTransform>() is { } rt ? rt.Rect.Center : new Vector2(float.NaN);

    internal void AddCanvas(Canvas c)
    {
        Listen();
        _canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    internal void AddSelectable(Selectable s)
    {
        Listen();
        _selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        _selectables.Remove(s);
        if (_pressed == s)
        {
            _pressed = null;
        }
    }

    public override void SceneActivated(Scene scene)
    {
        KeysSuspended = false;
        if (_selected is { IsDestroyed: true })
        {
            _selected = null;
        }
    }

    // Routing happens as soon as the frame's input is set, before the fixed steps, so a stick moved
    // this frame steers this frame's physics. It may run outside a tick (input set just before one),
    // so nothing may escape it.
    private void Listen()
    {
        if (!_listening)
        {
            _listening = true;
            Input.Applied.Add(_onInput);
        }
    }

    private void OnInput()
    {
        if (GameLoop.Current?.FindSystem<UiSystem>() != this)
        {
            return;
        }

        try
        {
            RoutePointer();
            if (KeysSuspended)
            {
                _heldDirection = Vector2.Zero;
                return;
            }

            var top = TopGroup;
            if (Input.SubmitDown && Selected is { IsActiveAndEnabled: true } selected && (top == null || top.Contains(selected)))
            {
                selected.Submit();
            }

            if (top == null)
            {
                _heldDirection = Vector2.Zero;
                return;
            }

            if (Input.CancelDown)
            {
                top.onCancel.Invoke();
                return;
            }

            RouteDirection();
        }
        catch (Exception e)
        {
            Log.Error($"Exception while routing input to the screen widgets: {e}");
        }
    }

    /// <summary>A direction held moves the selection once, then again after a pause and at a steady pace while it stays held.</summary>
    private void RouteDirection()
    {
        var direction = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        if (direction == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return;
        }

        var now = Time.UnscaledElapsed;
        if (direction != _heldDirection)
        {
            _heldDirection = direction;
            _repeatAt = now + FirstRepeatSeconds;
        }
        else if (now >= _repeatAt)
        {
            _repeatAt = now + RepeatSeconds;
        }
        else
        {
            return;
        }

        Navigate(direction);
    }

    /// <summary>While a group is on top, the pointer moving onto one of its controls selects it.</summary>
    private void HoverSelect(Vector2 position)
    {
        if (position == _lastPointer)
        {
            return;
        }

        _lastPointer = position;
        if (TopGroup is not { } top)
        {
            return;
        }

        Build();
        if (HitTest(position) is { } hit && top.Contains(hit))
        {
            SetSelected(hit);
        }
    }

    private void RoutePointer()
    {
        var position = Input.PointerPosition;
        if (_pressed == null && !Input.GetPointerDown())
        {
            HoverSelect(position);
        }
        else
        {
            // A press selects what it presses; the pointer resting there afterwards has not moved onto anything.
            _lastPointer = position;
        }

        if (_pressed != null && !_pressed.IsActiveAndEnabled)
        {
            Release(_pressed, position, over: false);
        }

        if (Input.GetPointerDown())
        {
            if (_pressed != null)
            {
                Release(_pressed, position, over: false);
            }

            Build();
            var hit = HitTest(position);
            if (hit != null)
            {
                _pressed = hit;
                _pressPosition = position;
                SetSelected(hit);
                hit.SetPressState(true, true);
                hit.OnPointerDown(new PointerEvent(position, position, true));
            }

            return;
        }

        if (_pressed == null)
        {
            return;
        }

        Build();
        var over = HitTest(position) == _pressed;
        if (Input.GetPointer())
        {
            _pressed.SetPressState(true, over);
            _pressed.OnPointerDrag(new PointerEvent(position, _pressPosition, over));
        }
        else
        {
            Release(_pressed, position, over);
        }
    }

    private void Release(Selectable s, Vector2 position, bool over)
    {
        _pressed = null;
        s.SetPressState(false, false);
        s.OnPointerUp(new PointerEvent(position, _pressPosition, over));
    }

    private void Visit(SceneObject obj, Canvas canvas, Vector2 parentMin, Vector2 parentMax, UiFrame parentFrame, int mask, bool isRoot)
    {
        Vector2 min = parentMin, max = parentMax;
        var frame = parentFrame;
        if (!isRoot && obj.GetComponentOrNull<RectTransform>() is { } rt)
        {
            rt.Place(parentMin, parentMax, parentFrame, out min, out max, out frame, out _);
        }

        var layout = obj.GetComponentOrNull<LayoutGroup>();
        if (layout is { IsActiveAndEnabled: true })
        {
            layout.Arrange(max - min);
        }

        var rect = frame.ToScreen(min, max);
        var childMask = mask;
        var maskComponent = obj.GetComponentOrNull<Mask>();
        var components = obj.Components;
        for (var c = 0; c < components.Count; c++)
        {
            if (components[c] is not Graphic { IsActiveAndEnabled: true } graphic)
            {
                continue;
            }

            var index = AddItem(graphic, rect, frame.Scale.Y, mask, canvas.sortOrder);
            if (maskComponent is { IsActiveAndEnabled: true } && graphic is Image image && childMask == mask)
            {
                childMask = AddMask(maskComponent, image, rect, mask, index);
                _items[index].WritesMask = childMask;
                _items[index].Visible = maskComponent.showMaskGraphic && graphic.shown;
            }
        }

        // Indexed loops: the read-only list views would box an enumerator per object per frame.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
            {
                Visit(children[i], canvas, min, max, frame, childMask, isRoot: false);
            }
        }
    }

    private int AddItem(Graphic graphic, ScreenRect rect, float unitScale, int mask, int sortOrder)
    {
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        var compare = graphic.StencilCompare;
        if (mask < 0 || compare is not (StencilCompare.NotEqual or StencilCompare.Always))
        {
            compare = mask < 0 ? StencilCompare.Always : StencilCompare.Equal;
        }

        var index = _itemCount++;
        _items[index] = new UiDrawItem
        {
            Kind = graphic is Text ? UiDrawKind.Text : UiDrawKind.Image,
            Graphic = graphic,
            Rect = rect,
            Color = graphic.DrawColor,
            UnitScale = unitScale,
            Mask = mask,
            Compare = compare,
            WritesMask = -1,
            Visible = graphic.shown,
            SortOrder = sortOrder,
        };
        return index;
    }

    private int AddMask(Mask mask, Image image, ScreenRect rect, int parent, int item)
    {
        if (_maskCount == _masks.Length)
        {
            Array.Resize(ref _masks, _masks.Length * 2);
        }

        _masks[_maskCount] = new UiMaskRegion { Mask = mask, Image = image, Rect = rect, Parent = parent, Item = item };
        return _maskCount++;
    }

    private bool PassesMasks(in UiDrawItem item, Vector2 pixel)
    {
        if (item.Mask < 0 || item.Compare == StencilCompare.Always)
        {
            return true;
        }

        if (item.Compare == StencilCompare.NotEqual)
        {
            return !InsideRegion(item.Mask, pixel);
        }

        return InsideRegion(item.Mask, pixel);
    }

    /// <summary>Whether a pixel lies in a region and in every region around it.</summary>
    private bool InsideRegion(int region, Vector2 pixel)
    {
        for (var r = region; r >= 0; r = _masks[r].Parent)
        {
            if (!_masks[r].Rect.Contains(pixel))
            {
                return false;
            }
        }

        return true;
    }

    private static Selectable? ControlOf(Graphic graphic)
    {
        for (var o = graphic.SceneObject; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Selectable { IsActiveAndEnabled: true } s)
                {
                    return s;
                }
            }

            if (o.GetComponentOrNull<Canvas>() is { IsRoot: true })
            {
                break;
            }
        }

        return null;
    }
}
