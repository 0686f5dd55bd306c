using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.UI;

/// <summary>
/// A screen control the pointer can press and the keyboard can submit. Pointer hits on widgets of
/// its object or its descendants reach it (see <see cref="UiSystem"/>). It shows its state by tinting
/// <see cref="targetGraphic"/> and, per <see cref="transition"/>, by scaling while pressed.
/// </summary>
public class Selectable : Behaviour
{
    private bool _pressed;
    private bool _pointerOver;

    /// <summary>Whether the control reacts; a control that does not lets the pointer through to what is below it.</summary>
    public bool interactable = true;

    /// <summary>The widget that shows the state; none takes the first graphic on the object.</summary>
    public Graphic? targetGraphic;

    public Transition transition = Transition.ColorTint;

    public Color normalColor = Color.White;

    public Color pressedColor = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);

    /// <summary>The tint while selected in the selection group on top (white keeps the colour).</summary>
    public Color selectedColor = Color.White;

    /// <summary>Scale of the control while selected in the selection group on top, whatever the transition.</summary>
    public float selectedScale = 1f;

    /// <summary>An object shown only while the control is selected in the group on top (a frame round it).</summary>
    public SceneObject? highlight;

    /// <summary>Scale of the control while pressed, for the scale transitions.</summary>
    public float pressedScale = 0.92f;

    /// <summary>Whether it is interactable, enabled and on an active object.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>Whether the pointer went down on it and is still held.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The state it shows now.</summary>
    public SelectionState State =>
        !IsInteractable ? SelectionState.Disabled
        : _pressed && _pointerOver ? SelectionState.Pressed
        : GameLoop.Current?.FindSystem<UiSystem>()?.IsHighlighted(this) == true ? SelectionState.Selected
        : SelectionState.Normal;

    /// <summary>The graphic tinted by the state.</summary>
    public Graphic? TargetGraphic => targetGraphic ?? GetComponentOrNull<Graphic>();

    /// <summary>Makes this the control that keyboard submit acts on.</summary>
    public void Select() => GameLoop.Current?.GetSystem<UiSystem>().SetSelected(this);

    /// <summary>The submit action (Enter, gamepad A, or a key hint): a button answers it as a click. Does nothing when not interactable.</summary>
    public void Submit()
    {
        if (IsInteractable)
        {
            OnSubmit();
        }
    }

    /// <summary>What the control does on submit.</summary>
    protected virtual void OnSubmit()
    {
    }

    /// <summary>The pointer went down over the control.</summary>
    protected internal virtual void OnPointerDown(PointerEvent e)
    {
    }

    /// <summary>Every frame while the pointer that went down on the control is held.</summary>
    protected internal virtual void OnPointerDrag(PointerEvent e)
    {
    }

    /// <summary>The pointer that went down on the control was released (<see cref="PointerEvent.IsOver"/>: over the control), or the press was cancelled.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e)
    {
    }

    internal void SetPressState(bool pressed, bool over)
    {
        _pressed = pressed;
        _pointerOver = over;
    }

    /// <summary>Lays the state's tint and scale onto the target graphic and the rectangle.</summary>
    internal void ApplyLook()
    {
        var state = State;
        var graphic = TargetGraphic;
        var tints = transition is Transition.ColorTint or Transition.ColorTintAndScale;
        var scales = transition is Transition.Scale or Transition.ColorTintAndScale;
        if (graphic != null)
        {
            graphic.Tint = state switch
            {
                SelectionState.Disabled when transition != Transition.None => disabledColor,
                SelectionState.Pressed when tints => pressedColor,
                SelectionState.Selected when tints => selectedColor,
                _ when tints => normalColor,
                _ => Color.White,
            };
        }

        var rect = GetComponentOrNull<RectTransform>();
        if (rect != null)
        {
            rect.FeedbackScale = state switch
            {
                SelectionState.Pressed when scales => new Vector2(pressedScale),
                SelectionState.Selected => new Vector2(selectedScale),
                _ => Vector2.One,
            };
        }

        if (highlight != null && highlight.ActiveSelf != (state == SelectionState.Selected))
        {
            highlight.SetActive(state == SelectionState.Selected);
        }
    }

    protected override void OnEnable() => GameLoop.Current?.GetSystem<UiSystem>().AddSelectable(this);

    protected override void OnDisable()
    {
        GameLoop.Current?.FindSystem<UiSystem>()?.RemoveSelectable(this);
        _pressed = false;
        _pointerOver = false;
        ApplyLook();
    }
}
