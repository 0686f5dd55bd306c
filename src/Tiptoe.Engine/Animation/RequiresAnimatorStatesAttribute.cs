namespace Tiptoe.Engine.Animation;

/// <summary>
/// States the class's code plays by name (<c>Play</c>): <c>[RequiresAnimatorStates("Dance")]</c>.
/// <c>--validate</c> lists every one that the controller of the animator it talks to does not have.
/// </summary>
public sealed class RequiresAnimatorStatesAttribute : AnimatorNamesAttribute
{
    /// <summary>Declares state names the class's code plays.</summary>
    /// <param name="names">The state names, exactly as the code writes them.</param>
    public RequiresAnimatorStatesAttribute(params string[] names)
        : base(names)
    {
    }

    /// <inheritdoc/>
    public override string Kind => "state";

    /// <inheritdoc/>
    public override bool IsIn(AnimatorController controller, string name) => controller.StateIndex(name) >= 0;
}
