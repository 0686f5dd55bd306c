using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The Pro: walks its route of interaction targets for ever, chases and catches the player its vision
/// finds, hands itself to a set prank's cutscene when it walks into one, and stops for good on "win".
/// It notices targets, pranks and the player only by the contacts of its trigger volume.
/// </summary>
[RequiresAnimatorParameters("IsMoving", "Strangling")]
[RequiresAnimatorStates("Running")]
public class ProBehaviour : BaseStateMachine
{
    private const string STRANGLING = "Strangling";
    private const float RESUME_SPEED = 2.2f;

    private Transform _currentTransformTarget = null!;
    private ProIdleState _idleState = null!;
    private ProWalkingState _walkingState = null!;
    private InteractionState _interactionState = null!;
    private LevelScenario _levelScenario = null!;
    private FieldOfView _fieldOfView = null!;

    public bool _canInteractive = true;

    private bool _chasing;
    private bool _inCutscene;

    // The player's capsule and its catch sphere each touch the trigger; the player is caught once.
    private bool _holdsPlayer;

    // The delays of served targets, each with the routine it ran in last: used again once that has
    // finished, so walking the route allocates nothing.
    private readonly List<DelayedCall> _delays = new();
    private readonly List<Routine?> _delayRoutines = new();
    private Action? _resumeAfterCutscene;

    private InteractionObject InteractionObject { get; set; } = null!;

    /// <summary>The route target being walked to or used (for tests).</summary>
    internal InteractionObject CurrentTarget => InteractionObject;

    public NavigationAgent NavigationAgent { get; private set; } = null!;

    public Transform CurrentTransformTarget => _currentTransformTarget;

    public FieldOfView FieldOfView => _fieldOfView;

    /// <summary>Takes the next target of the route and walks to it.</summary>
    public void GoToNextTarget()
    {
        InteractionObject = _levelScenario.GetNextTarget();
        WalkToTarget();
    }

    /// <summary>Walks again to the target it had (after a revive); the route does not advance.</summary>
    public void GoToCurrentTarget() => WalkToTarget();

    public void OnTargetIsReached() => _stateMachine.ChangeState(_interactionState);

    public void StopNavigationAgent()
    {
        _stateMachine.ChangeState(_idleState);
        NavigationAgent.Velocity = Vector3.Zero;
        NavigationAgent.IsStopped = true;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, unless the Pro's routines are stopped first.</summary>
    public void DoSomethingWithDelay(Action? callback, float delay)
    {
        var free = _delayRoutines.FindIndex(static r => r is not { IsFinished: false });
        if (free < 0)
        {
            free = _delays.Count;
            _delays.Add(new DelayedCall());
            _delayRoutines.Add(null);
        }

        _delayRoutines[free] = StartRoutine(_delays[free].Set(callback, delay), _delayRoutines[free]);
    }

    protected override void OnStart()
    {
        _canInteractive = true;
        NavigationAgent = GetComponent<NavigationAgent>();
        _levelScenario = GetComponent<LevelScenario>();
        _fieldOfView = GetComponent<FieldOfView>();
        _fieldOfView.onPlayerFoundEvent += GoToPlayer;
        base.OnStart();
        GoToNextTarget();
        Messenger.AddListener(GameEvents.win, StopBehaviour);
    }

    protected override void OnDestroy()
    {
        // A Pro torn down before its first frame never listened.
        if (_stateMachine != null)
        {
            Messenger.RemoveListener(GameEvents.win, StopBehaviour);
        }
    }

    protected override void InitializeStateMachine()
    {
        base.InitializeStateMachine();
        _idleState = new ProIdleState();
        _walkingState = new ProWalkingState(this);
        _interactionState = new InteractionState(this);
        _stateMachine.Initialize(_idleState);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var touched = other.SceneObject;
        if (touched.TryGetComponent<InteractionObject>(out var interaction) && _canInteractive && IsCurrentTarget(interaction))
        {
            // A further contact while already serving it would clear the object the new visit reads.
            if (_stateMachine.CurrentState != _interactionState)
            {
                Reach(interaction);
            }
        }
        else if (touched.TryGetComponent<Prank>(out var prank) && _canInteractive && Array.IndexOf(prank.InteractionObjects, InteractionObject) >= 0)
        {
            PlayCutscene(prank);
        }
        else if (touched.TryGetComponent<PlayerBehaviour>(out var player))
        {
            // The cutscene owns the Pro and the outcome; a catch under it would lose a level it may still win.
            if (!_inCutscene && !_holdsPlayer)
            {
                Catch(player);
            }
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        // A target whose volume the Pro already stands in gives no fresh contact: after a cutscene or a
        // revive, for the next of two overlapping targets or the one target of a route. Standing in it
        // while walking to it, able to interact, reaches it.
        if (_stateMachine.CurrentState == _walkingState && _canInteractive
            && other.SceneObject.TryGetComponent<InteractionObject>(out var interaction) && IsCurrentTarget(interaction))
        {
            Reach(interaction);
        }
    }

    /// <summary>Run every frame of a chase: an agent that has arrived without touching the player (who stands off the walkable mesh) catches anyway.</summary>
    internal void CatchIfChaseEnded()
    {
        if (!_chasing || NavigationAgent.HasPath || NavigationAgent.IsStopped)
        {
            return;
        }

        var player = _fieldOfView.Player.GetComponent<PlayerBehaviour>();
        Catch(player);
    }

    private void WalkToTarget()
    {
        _currentTransformTarget = InteractionObject.TargetTransform;
        _chasing = false;
        _holdsPlayer = false;
        _stateMachine.ChangeState(_walkingState);
    }

    private bool IsCurrentTarget(InteractionObject interaction) =>
        interaction == InteractionObject || interaction == InteractionObject.SecondObject;

    private void Reach(InteractionObject interaction)
    {
        _interactionState.interactionObject = interaction;
        OnTargetIsReached();
    }

    private void PlayCutscene(Prank prank)
    {
        if (!_fieldOfView.Enabled)
        {
            return;
        }

        // A prank set while the Pro serves a target inside its volume: the pending advance would walk it off mid-cutscene.
        StopAllRoutines();
        _fieldOfView.Enabled = false;
        _inCutscene = true;
        prank.StartCutScene();
        _canInteractive = false;
        prank.OnCutsceneFinishEvent += _resumeAfterCutscene ??= ResumeAfterCutscene;
    }

    private void ResumeAfterCutscene()
    {
        _inCutscene = false;
        if (!Enabled)
        {
            return;
        }

        _canInteractive = true;
        NavigationAgent.IsStopped = false;
        NavigationAgent.Speed = RESUME_SPEED;
        _stateMachine.ChangeState(_walkingState);
        _fieldOfView.Enabled = true;
    }

    private void Catch(PlayerBehaviour player)
    {
        // A player touched before the vision found it is seen first, so it freezes and "gameOver" goes out.
        if (_fieldOfView.Enabled)
        {
            _fieldOfView.DetectPlayer();
        }

        StopAllRoutines();
        _canInteractive = false;
        _chasing = false;
        _holdsPlayer = true;
        var look = player.Transform.Position;
        Transform.LookAt(new Vector3(look.X, Transform.Position.Y, look.Z));
        player.Suffocating(SceneObject);
        _stateMachine.ChangeState(_idleState);
        AnimationController.SetBool(STRANGLING, true);

        // Halt where it stands; the revive walks on from here and finds the agent free.
        NavigationAgent.Destination = Transform.Position;
        NavigationAgent.Velocity = Vector3.Zero;
    }

    private void GoToPlayer()
    {
        _canInteractive = false;
        StopAllRoutines();
        _currentTransformTarget = _fieldOfView.Player.Transform;
        _chasing = true;
        _stateMachine.ChangeState(_walkingState);
    }

    private void StopBehaviour()
    {
        StopAllRoutines();
        StopNavigationAgent();
        _fieldOfView.Enabled = false;
        Enabled = false;
    }
}
