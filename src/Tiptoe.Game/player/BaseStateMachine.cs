using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

/// <summary>
/// A character driven by a state machine: forwards the frame update to the current state and records
/// after every physics step whether its object has moved.
/// </summary>
public abstract class BaseStateMachine : Behaviour
{
    protected StateMachine _stateMachine = null!;
    protected Vector3 _lastPos;

    /// <summary>The animation controller of this object; the states write their parameters through it.</summary>
    public Animator AnimationController { get; protected set; } = null!;

    /// <summary>Whether the object moved by at least 0.00001 units during the last physics step.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>The state the machine is in (for tests).</summary>
    internal State CurrentState => _stateMachine.CurrentState;

    /// <summary>The animation controller first (the default state's enter already sets parameters), then the machine, then the start position.</summary>
    protected override void OnStart()
    {
        AnimationController = GetComponent<Animator>();
        InitializeStateMachine();
        _lastPos = Transform.Position;
    }

    protected override void OnUpdate() => _stateMachine.CurrentState.Update();

    /// <summary>Overrides that need the previous step's values do their own work first and call this last.</summary>
    protected override void OnFixedUpdate()
    {
        var position = Transform.Position;
        IsMoving = !Mathx.Approximately(position, _lastPos);
        _lastPos = position;
    }

    /// <summary>Makes the empty machine; overrides call this first, create their states, then initialise the machine with the default state.</summary>
    protected virtual void InitializeStateMachine() => _stateMachine = new StateMachine();
}
