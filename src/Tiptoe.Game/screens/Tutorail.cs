using System.Collections;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>
/// The first tutorial level's guide: each step waits for the player to do one thing (move, take the
/// item, set the prank, pass the door), then switches the tips and guide markers and arms the next
/// step, and reports the step to the analytics service.
/// </summary>
[RequiresAnimatorStates("Default", "YouTubeStart", Field = nameof(_maket))]
[RequiresAnimatorStates("GameCanvasStart", Field = nameof(_gameCanvas))]
public class Tutorail : Behaviour
{
    private const float PRO_INTERACTION_TIME = 8f;
    private const float PRO_RELEASE_DELAY = 1f;

    [Editable]
    private Animator _maket = null!;

    [Editable]
    private Animator _gameCanvas = null!;

    [Editable]
    private SceneObject _tip1 = null!;

    [Editable]
    private SceneObject _tip2 = null!;

    [Editable]
    private SceneObject _tip3 = null!;

    [Editable]
    private SceneObject _tip4 = null!;

    [Editable]
    private SceneObject[] _arrows = Array.Empty<SceneObject>();

    [Editable]
    private PickableItem _pickableItem = null!;

    [Editable]
    private PrankPlace _prankPlace = null!;

    [Editable]
    private Prank _prank = null!;

    [Editable]
    private DoorTrigger _door = null!;

    [Editable]
    private ProBehaviour _pro = null!;

    [Editable]
    private InteractionObject _interactionObject = null!;

    [Editable]
    private PlayerBehaviour _player = null!;

    /// <summary>Ends the first tip and starts the chain. Run a second time (by a screen control), it does nothing: its listeners are added once.</summary>
    public void HideTip()
    {
        if (!_tip1.ActiveSelf)
        {
            return;
        }

        _tip1.SetActive(false);
        _maket.Play("YouTubeStart");
        _gameCanvas.Play("GameCanvasStart");
        _arrows[0].SetActive(true);
        _pickableItem.onDisableEvent.Add(OnTakeItem);
        _tip2.SetActive(true);
        Analytics.Current.SendEvent("Tutorial_1");
    }

    protected override void OnStart() => _maket.Play("Default");

    protected override void OnUpdate()
    {
        if (_player.IsMoving && _tip1.ActiveInHierarchy)
        {
            HideTip();
        }
    }

    // The item's disable event also fires when the scene ends (a restart): only an item that really
    // went into the player's bag counts as taken.
    private void OnTakeItem()
    {
        if (_player.GetComponentOrNull<Inventory>()?.HasItem(_pickableItem.Config.id) != true)
        {
            return;
        }

        _arrows[1].SetActive(true);
        _arrows[0].SetActive(false);
        _prankPlace.onPrankSetEvent.Add(OnPrankSet);
        _tip2.SetActive(false);
        _tip3.SetActive(true);
        Analytics.Current.SendEvent("Tutorial_2");
    }

    private void OnPrankSet()
    {
        _door.onDoorPassedEvent += OnDoorPassed;
        _tip3.SetActive(false);
        _tip4.SetActive(true);
        _arrows[2].SetActive(true);
        _arrows[1].SetActive(false);
        Analytics.Current.SendEvent("Tutorial_3");
    }

    private void OnDoorPassed()
    {
        StartRoutine(MoveProWithDelay());
        _door.onDoorPassedEvent -= OnDoorPassed;
        _interactionObject.InteractionTime = PRO_INTERACTION_TIME;
        _tip4.SetActive(false);
        Analytics.Current.SendEvent("Tutorial_4");
    }

    private IEnumerator MoveProWithDelay()
    {
        yield return new WaitForSeconds(PRO_RELEASE_DELAY);

        // Sent on during a chase, a catch, a cutscene or after the win, the Pro would drop what it is
        // doing for its route; it is released only while walking its route or at a target.
        if (CanRelease(_pro))
        {
            _pro.GoToNextTarget();
        }

        _prank.OnCutsceneFinishEvent += () => _arrows[2].SetActive(false);
    }

    /// <summary>Whether the Pro walks its route or serves a target, so sending it on loses nothing.</summary>
    internal static bool CanRelease(ProBehaviour pro) => pro.Enabled && pro._canInteractive;
}
