/// <summary>The player's resting state: only tells the animator that the character is idle.</summary>
public class IdleState : State
{
    private readonly PlayerBehaviour _behaviour;

    public IdleState(PlayerBehaviour behaviour)
    {
        _behaviour = behaviour;
    }
}
