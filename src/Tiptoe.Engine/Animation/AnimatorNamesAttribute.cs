namespace Tiptoe.Engine.Animation;

/// <summary>
/// Names that a component's code hands to an <see cref="Animator"/> as string constants, declared on the
/// component's class so that <c>--validate</c> can find a controller that lacks one before the game
/// silently sets nothing. See <see cref="RequiresAnimatorParametersAttribute"/> and
/// <see cref="RequiresAnimatorStatesAttribute"/>.
/// </summary>
/// <remarks>
/// The animator checked is, by default, the first one on the component's own object or below it (depth
/// first), the one <c>GetComponent&lt;Animator&gt;()</c> or a child's body finds. When the code reaches
/// an animator through a field instead, <see cref="Field"/> names that field; it may hold an
/// <see cref="Animator"/>, a component, a scene object or transform (whose animator on it or below is
/// taken), or an array or list of them. An empty field is an optional link and is not checked. On an
/// <see cref="AnimationStateBehaviour"/>, the names are checked against every controller whose states
/// carry the behaviour, and <see cref="Field"/> is not used. Declarations add up along the class
/// hierarchy, so a base class lists what its own code needs and a subclass what it adds.
/// </remarks>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public abstract class AnimatorNamesAttribute : Attribute
{
    /// <summary>Declares names the class's code relies on.</summary>
    /// <param name="names">The names, exactly as the code writes them.</param>
    protected AnimatorNamesAttribute(string[] names) => Names = names;

    /// <summary>The names, exactly as the code writes them.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The field through which the code reaches the animator, when it is not the one on its object or below.</summary>
    public string? Field { get; set; }

    /// <summary>What kind of name this is, for messages: "parameter" or "state".</summary>
    public abstract string Kind { get; }

    /// <summary>Whether <paramref name="controller"/> has the name.</summary>
    /// <param name="controller">The controller of the animator the code talks to.</param>
    /// <param name="name">One of <see cref="Names"/>.</param>
    public abstract bool IsIn(AnimatorController controller, string name);
}
