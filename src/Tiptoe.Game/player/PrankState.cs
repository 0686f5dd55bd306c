/// <summary>The player setting (or trying to set) a prank; its parameters are written right before each entry.</summary>
public class PrankState : State
{
    public string animationId = string.Empty;
    public bool succes;
    public bool hasAnyItem;

    private readonly PlayerBehaviour _behaviour;

    public PrankState(PlayerBehaviour behaviour)
    {
        _behaviour = behaviour;
    }
}
