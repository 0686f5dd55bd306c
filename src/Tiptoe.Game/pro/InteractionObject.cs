using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

/// <summary>
/// A thing in the house the Pro walks to on its route: where to walk, where to stand, what to play and
/// for how long, and what the thing itself does when the Pro starts and stops (its own animation, a
/// sound, the callbacks the scene lists).
/// </summary>
[RequiresAnimatorParameters(INTERACT, Field = nameof(_animationController))]
public class InteractionObject : Behaviour
{
    private const string INTERACT = "Interact";

    [Editable]
    private string _animationId = string.Empty;

    [Editable]
    private float _interactionTime;

    [Editable]
    private Transform? _positionTransform;

    [Editable]
    private Transform? _targetTransform;

    [Editable]
    private Animator? _animationController;

    [Editable]
    private InteractionObject? _secondObject;

    [Editable]
    private AudioClip? _exitSound;

    [Editable]
    private SceneCallbackList _onEnterEvent = new();

    [Editable]
    private SceneCallbackList _onExitEvent = new();

    public string AnimationID => _animationId;

    /// <summary>The Pro reads it when an interaction starts, so a change acts from the next one on.</summary>
    public float InteractionTime
    {
        get => _interactionTime;
        set => _interactionTime = value;
    }

    /// <summary>The pose the Pro takes on arrival; none leaves it standing where it stopped.</summary>
    public Transform? PositionTransform => _positionTransform;

    /// <summary>Where the Pro walks to: the set target, else this object itself.</summary>
    public Transform TargetTransform => _targetTransform ?? Transform;

    /// <summary>Another object whose volume also counts as reaching this one.</summary>
    public InteractionObject? SecondObject => _secondObject;

    /// <summary>The Pro has stopped here and taken its pose.</summary>
    public void OnProEnter()
    {
        _animationController?.SetBool(INTERACT, true);
        _onEnterEvent.Invoke();
    }

    /// <summary>The Pro is leaving; called before its agent walks on.</summary>
    public void OnProExit()
    {
        _animationController?.SetBool(INTERACT, false);
        if (_exitSound != null)
        {
            AudioManager.Instance?.PlaySound(_exitSound, 1f, SoundChanel.First, false, 1f);
        }

        _onExitEvent.Invoke();
    }
}
