/// <summary>The Pro on its way to <see cref="ProBehaviour.CurrentTransformTarget"/>, aimed once on entering.</summary>
public class ProWalkingState : State
{
    private const string RUNNING = "Running";
    private const string IS_MOVING = "IsMoving";

    private readonly ProBehaviour _behaviour;

    public ProWalkingState(ProBehaviour behaviour) => _behaviour = behaviour;

    public override void Enter()
    {
        _behaviour.AnimationController.Play(RUNNING);
        _behaviour.AnimationController.SetBool(IS_MOVING, true);
        // The target's position is copied here, so ProBehaviour must set its target before it
        // changes to this state.
        _behaviour.NavigationAgent.Destination = _behaviour.CurrentTransformTarget.Position;
    }

    /// <summary>
    /// ProIdleState sets no parameters itself, so without this the Pro would stand idle with
    /// IsMoving still true.
    /// </summary>
    public override void Exit() => _behaviour.AnimationController.SetBool(IS_MOVING, false);

    /// <summary>
    /// Runs on route walks too, where the call returns at once because no chase is on.
    /// </summary>
    public override void Update() => _behaviour.CatchIfChaseEnded();
}
