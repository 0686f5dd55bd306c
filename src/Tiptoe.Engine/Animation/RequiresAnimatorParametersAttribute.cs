namespace Tiptoe.Engine.Animation;

/// <summary>
/// Parameters the class's code sets by name (<c>SetTrigger</c>, <c>SetBool</c>, <c>SetFloat</c>,
/// <c>SetInteger</c>): <c>[RequiresAnimatorParameters("Speed", "IsMoving")]</c>. <c>--validate</c> lists
/// every one that the controller of the animator it talks to does not define.
/// </summary>
public sealed class RequiresAnimatorParametersAttribute : AnimatorNamesAttribute
{
    /// <summary>Declares parameter names the class's code sets.</summary>
    /// <param name="names">The parameter names, exactly as the code writes them.</param>
    public RequiresAnimatorParametersAttribute(params string[] names)
        : base(names)
    {
    }

    /// <inheritdoc/>
    public override string Kind => "parameter";

    /// <inheritdoc/>
    public override bool IsIn(AnimatorController controller, string name) => controller.ParameterIndex(name) >= 0;
}
