/// <summary>The player's resting state: it only tells the animator that the character is idle.</summary>
public class IdleState : State
{
    private readonly PlayerBehaviour _behaviour;

    public IdleState(PlayerBehaviour behaviour)
    {
        _behaviour = behaviour;
    }

    public override void Enter() => _behaviour.AnimationController.SetBool("Idle", true);

    public override void Exit() => _behaviour.AnimationController.SetBool("Idle", false);
}
