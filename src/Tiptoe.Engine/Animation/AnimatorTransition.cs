namespace Tiptoe.Engine.Animation;

/// <summary>
/// A way from one state (or from any state) to another: it fires when all its conditions hold and,
/// with an exit time, once the state has played that far; the two states then cross-fade.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state this transition leads to.</summary>
    public string to = string.Empty;

    public List<AnimatorCondition> conditions = new();

    /// <summary>Whether the transition also waits until the state's normalised time reaches <see cref="exitTime"/>.</summary>
    public bool hasExitTime;

    /// <summary>
    /// Normalised time of the state (1 = one full play of its clip), counted from the state's entry,
    /// from which the transition may fire: on a looping clip 0.5 is reached half-way through the first
    /// play and stays reached.
    /// </summary>
    public float exitTime = 1f;

    /// <summary>Seconds of cross-fade between the two states; 0 switches at once.</summary>
    public float duration = 0.1f;

    /// <summary>For transitions from any state: whether the transition may fire while its own target is the current state.</summary>
    public bool canTransitionToSelf;

    internal int TargetIndex = -1;
}
