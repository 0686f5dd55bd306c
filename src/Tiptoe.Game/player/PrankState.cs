using Tiptoe.Engine.Numerics;

/// <summary>
/// The player setting (or trying to set) a prank: held still with the prank's animation and the
/// looping set-prank sound; leaving it shows the success or the failure reaction. The prank place
/// screen writes the fields right before each entry.
/// </summary>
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

    /// <summary>
    /// Without an item the player goes back to idle at once; the machine already counts this state
    /// as current, so that runs <see cref="Exit"/>, and with it the failure reaction.
    /// </summary>
    public override void Enter()
    {
        if (!hasAnyItem)
        {
            _behaviour.GoIntoIdleState();
            return;
        }

        _behaviour.PlayerMovement.Enabled = false;
        if (!string.IsNullOrEmpty(animationId))
        {
            _behaviour.AnimationController.SetTrigger(animationId);
        }

        var audio = AudioManager.Instance;
        PlayerBehaviour.PlayClip(audio?.clips.setPrank, isLooping: true);
    }

    public override void Exit()
    {
        _behaviour.ReleaseAfterPrank();
        _behaviour.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        var audio = AudioManager.Instance;
        if (succes)
        {
            _behaviour.AnimationController.SetTrigger("SuccesPrank");
            PlayerBehaviour.PlayClip(audio?.clips.evilLaugh);
        }
        else
        {
            _behaviour.AnimationController.SetTrigger("FailPrank");
            PlayerBehaviour.PlayClip(audio?.clips.nono);
        }

        audio?.StopLoopingSound();
    }
}
