using System.Numerics;

/// <summary>The Pro serving a target: stopped, in the target's pose and animation, until the target's time is up.</summary>
public class InteractionState : State
{
    public InteractionObject? interactionObject;

    private readonly ProBehaviour _behaviour;

    // Made once: every target the Pro serves hands it on to the next.
    private readonly Action _goToNextTarget;

    public InteractionState(ProBehaviour behaviour)
    {
        _behaviour = behaviour;
        _goToNextTarget = behaviour.GoToNextTarget;
    }

    public override void Enter()
    {
        var target = interactionObject!;
        _behaviour.AnimationController.Play(target.AnimationID);
        _behaviour.NavigationAgent.IsStopped = true;
        _behaviour.NavigationAgent.Velocity = Vector3.Zero;
        if (target.PositionTransform != null)
        {
            _behaviour.Transform.SetPositionAndRotation(target.PositionTransform.Position, target.PositionTransform.Rotation);
        }

        target.OnProEnter();
        _behaviour.DoSomethingWithDelay(_goToNextTarget, target.InteractionTime);
    }

    public override void Exit()
    {
        interactionObject!.OnProExit();
        _behaviour.NavigationAgent.IsStopped = false;
        interactionObject = null;
    }
}
