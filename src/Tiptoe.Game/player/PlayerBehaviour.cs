using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The player character's controller: reads the volumes the character touches (items, prank places,
/// hiding places, crawl zones), keeps the hidden state the Pro's vision respects, and reacts to being
/// seen, caught, revived and to the won level. Two states: idle and setting a prank.
/// </summary>
/// <remarks>The prank's own animation trigger comes from the prank place and is not declared here.</remarks>
[RequiresAnimatorParameters("IsMoving", "Idle", "Crawl", "Suffocating", "Take", "Dance", "Fear", "SuccesPrank", "FailPrank")]
[RequiresLayers(HIDDEN_LAYER)]
public class PlayerBehaviour : BaseStateMachine
{
    private const string HIDDEN_LAYER = "Hidden";
    private const float CRAWL_SCALE = 3f;

    public readonly CallbackList onGameOverEvent = new();
    public readonly CallbackList<bool> onHiddenEvent = new();
    public readonly CallbackList<PrankPlace> onPrankPlaceEnter = new();
    public readonly CallbackList onPrankPlaceExit = new();
    public readonly CallbackList onDetection = new();

    [Editable]
    private TakeButton _takeButton = null!;

    private IdleState _idleState = null!;
    public PrankState _prankState = null!;

    /// <summary>The catch sphere: on from detection until revive; the Pro's catch needs a collider it can touch then.</summary>
    private SphereCollider _sphereCollider = null!;
    private BodyMesh _bodyMesh = null!;
    private CapsuleCollider _collider = null!;
    private bool _isStartMoving;
    private bool _isFinishMoving;

    // The character has several colliders (the capsule, the catch sphere, the room tracker's probe),
    // and each reports the volumes it touches, while a collider switched off leaves its volumes
    // without an exit. So hiding and crawling go by volumes: a volume counts from its first enter
    // until none of the character's colliders but the catch sphere still touches it.
    private readonly List<Collider> _ownColliders = new();
    private readonly List<Collider> _hideVolumes = new();
    private readonly List<Collider> _crawlVolumes = new();
    private readonly List<Collider> _stayedThisStep = new();
    private int _layerBeforeHiding;
    private bool _isDetected;
    private bool _isDancing;

    public PlayerMovement PlayerMovement { get; private set; } = null!;

    public bool IsHidden { get; private set; }

    /// <summary>Whether a detection or the dance holds the character still, so that no prank end may free it.</summary>
    private bool IsMovementLocked => _isDetected || _isDancing;

    public void GoIntoPrankState(string animationId, bool succes, bool hasAnyItem = true)
    {
        _prankState.animationId = animationId;
        _prankState.succes = succes;
        _prankState.hasAnyItem = hasAnyItem;
        _stateMachine.ChangeState(_prankState);
    }

    /// <summary>Also when already idle: the idle state is then left and entered again.</summary>
    public void GoIntoIdleState() => _stateMachine.ChangeState(_idleState);

    /// <summary>The Pro has seen the player from <paramref name="lookPoint"/>: fear, the catch sphere on, and "gameOver".</summary>
    public void OnDetection(SceneObject lookPoint)
    {
        onDetection.Invoke();
        _isDetected = true;
        GoIntoIdleState();
        PlayerMovement.Enabled = false;
        AnimationController.SetTrigger("Fear");
        Transform.LookAt(lookPoint.Transform.Position, Vector3.UnitY);
        _sphereCollider.Enabled = true;
        GetComponent<Rigidbody>().Velocity = Vector3.Zero;
        PlayClip(AudioManager.Instance?.clips.fearScream);

        // A level without doors has no listener of "gameOver"; that is no error.
        Messenger.Broadcast(GameEvents.gameOver, MessengerMode.DONT_REQUIRE_LISTENER);
    }

    /// <summary>The Pro (<paramref name="lookPoint"/>) has reached the detected player.</summary>
    public void Suffocating(SceneObject lookPoint)
    {
        Transform.LookAt(lookPoint.Transform.Position, Vector3.UnitY);
        AnimationController.SetBool("Suffocating", true);
        onGameOverEvent.Invoke();
    }

    public void Unsuffocating() => AnimationController.SetBool("Suffocating", false);

    /// <summary>The end of a revive: the player moves again and can no longer be caught.</summary>
    public void EnableMovement()
    {
        _isDetected = false;
        PlayerMovement.Enabled = true;
        _sphereCollider.Enabled = false;
    }

    /// <summary>Frees the character at the end of a prank, unless a detection or the dance holds it.</summary>
    internal void ReleaseAfterPrank()
    {
        if (!IsMovementLocked)
        {
            PlayerMovement.Enabled = true;
        }
    }

    internal static void PlayClip(Tiptoe.Engine.Audio.AudioClip? clip, bool isLooping = false) =>
        AudioManager.Instance?.PlaySound(clip, 1, SoundChanel.First, isLooping, 1);

    protected override void OnStart()
    {
        base.OnStart();
        _sphereCollider = GetComponent<SphereCollider>();
        _bodyMesh = SceneObject.GetComponentInChildren<BodyMesh>(includeInactive: true)!;
        _collider = GetComponent<CapsuleCollider>();
        PlayerMovement = GetComponent<PlayerMovement>();
        foreach (var c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c != _sphereCollider)
            {
                _ownColliders.Add(c);
            }
        }

        _layerBeforeHiding = SceneObject.Layer;
        Messenger.AddListener(GameEvents.win, Dance);
        _takeButton.onTakeItemEvent.Add(OnTakeItem);
    }

    protected override void OnDestroy()
    {
        // A player switched off before its first frame never listened.
        if (_stateMachine != null)
        {
            Messenger.RemoveListener(GameEvents.win, Dance);
        }
    }

    protected override void InitializeStateMachine()
    {
        base.InitializeStateMachine();
        _idleState = new IdleState(this);
        _prankState = new PrankState(this);
        _stateMachine.Initialize(_idleState);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        AnimationController.SetBool("IsMoving", IsMoving);
    }

    /// <summary>Finds the start and the end of a move before the base class refreshes its record of the last step.</summary>
    protected override void OnFixedUpdate()
    {
        _stayedThisStep.Clear();
        var moved = !Mathx.Approximately(Transform.Position, _lastPos);
        if (IsMoving)
        {
            _isStartMoving = false;
            _isFinishMoving = !moved;
        }
        else
        {
            _isStartMoving = moved;
            _isFinishMoving = false;
        }

        base.OnFixedUpdate();
    }

    /// <summary>Offers items and opens prank places only when the character comes to rest in them.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        // Each of the character's colliders reports the volume; one look per volume and step.
        if (!PlayerMovement.Enabled || _stayedThisStep.Contains(other))
        {
            return;
        }

        _stayedThisStep.Add(other);
        var item = other.GetComponentOrNull<PickableItem>();
        var place = item == null ? other.GetComponentOrNull<PrankPlace>() : null;
        if (_isFinishMoving)
        {
            if (item != null)
            {
                _takeButton.ShowButton(item);
            }
            else if (place != null)
            {
                onPrankPlaceEnter.Invoke(place);
            }
        }

        if (_isStartMoving)
        {
            if (item != null)
            {
                _takeButton.HideButton();
            }
            else if (place != null)
            {
                onPrankPlaceExit.Invoke();
            }
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentOrNull<HidePlace>() != null)
        {
            // Each of the character's colliders enters the volume; it hides the player once.
            if (!_sphereCollider.Enabled && !_hideVolumes.Contains(other))
            {
                _hideVolumes.Add(other);
                ChangeHiddenState(true);
            }
        }
        else if (other.GetComponentOrNull<CrawlZone>() != null)
        {
            // The catch sphere switched on inside a zone must not shrink the capsule: it would leave
            // the zone without an exit when it is switched off again.
            if (!_sphereCollider.Enabled && !_crawlVolumes.Contains(other))
            {
                _crawlVolumes.Add(other);
                AnimationController.SetBool("Crawl", true);
                _collider.Height /= CRAWL_SCALE;
                _collider.Center /= CRAWL_SCALE;
            }
        }
    }

    /// <summary>A volume is left when the last of the character's colliders (the catch sphere aside) leaves it.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (StillTouches(other))
        {
            return;
        }

        if (other.GetComponentOrNull<HidePlace>() != null)
        {
            // Still inside another hiding place, the character stays hidden.
            if (_hideVolumes.Remove(other) && _hideVolumes.Count == 0)
            {
                ChangeHiddenState(false);
            }
        }
        else if (other.GetComponentOrNull<PickableItem>() != null)
        {
            _takeButton.HideButton();
        }
        else if (other.GetComponentOrNull<PrankPlace>() != null)
        {
            onPrankPlaceExit.Invoke();
        }
        else if (other.GetComponentOrNull<CrawlZone>() != null && _crawlVolumes.Remove(other))
        {
            if (_crawlVolumes.Count == 0)
            {
                AnimationController.SetBool("Crawl", false);
            }

            _collider.Height *= CRAWL_SCALE;
            _collider.Center *= CRAWL_SCALE;
        }
    }

    private bool StillTouches(Collider volume)
    {
        foreach (var c in _ownColliders)
        {
            if (c.IsTouching(volume))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Runs on every call, also when the value does not change.</summary>
    private void ChangeHiddenState(bool hidden)
    {
        _bodyMesh.Enabled = !hidden;
        IsHidden = hidden;
        var hiddenLayer = LayerTable.Current.NameToLayer(HIDDEN_LAYER);
        if (hidden)
        {
            if (SceneObject.Layer != hiddenLayer)
            {
                _layerBeforeHiding = SceneObject.Layer;
            }

            SceneObject.Layer = hiddenLayer;
        }
        else if (SceneObject.Layer == hiddenLayer)
        {
            // Back to the layer the character had, not a fixed one: its own layer is what the Pro
            // and the camera know it by.
            SceneObject.Layer = _layerBeforeHiding;
        }

        onHiddenEvent.Invoke(hidden);
    }

    /// <summary>The won level: the character stops for good, faces the camera and dances in sight.</summary>
    private void Dance()
    {
        _isDancing = true;
        PlayerMovement.Enabled = false;
        AnimationController.SetTrigger("Dance");
        Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        GetComponent<Rigidbody>().Velocity = Vector3.Zero;
        if (IsHidden)
        {
            ChangeHiddenState(false);
        }
    }

    private void OnTakeItem() => AnimationController.SetTrigger("Take");
}
