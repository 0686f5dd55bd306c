namespace Tiptoe.Engine.Animation;

/// <summary>
/// Game code attached to a state of a controller, written in the controller as
/// <c>{ "type": "MyBehaviour", field: value }</c>. Each animator works with its own copy (fields copied
/// from the controller's), and tells it when the state is entered and left.
/// </summary>
/// <remarks>
/// Called from the animator's update (after the frame's updates and routines, before late updates)
/// or from <see cref="Animator.Play(string)"/>. On a cross-fade the new state is entered when the fade starts
/// and the old state is left when it ends; on an immediate switch the old state is left first.
/// </remarks>
public abstract class AnimationStateBehaviour
{
    /// <summary>The state has started to play on <paramref name="animator"/>.</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
    }

    /// <summary>The state has stopped playing on <paramref name="animator"/>.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state)
    {
    }
}
