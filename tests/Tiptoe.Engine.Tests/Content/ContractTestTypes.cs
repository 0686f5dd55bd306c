/*
 * Declares component and asset types whose attributes state what content has to supply: animator
 * parameters and states, layers, filled fields and least values. The types do almost nothing
 * themselves; the attributes are what matters.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Content;

[RequiresAnimatorParameters("Walk", "Jump")]
public sealed class Walker : Behaviour
{
}

[RequiresAnimatorStates("Wave")]
public sealed class Waver : Behaviour
{
}

[RequiresAnimatorParameters("Walk")]
public class Actor : Behaviour
{
}

/// <summary>
/// The base class has its own attribute for "Walk", so requirements stand on two levels of one
/// inheritance chain.
/// </summary>
[RequiresAnimatorParameters("Armed")]
public sealed class ArmedActor : Actor
{
}

/// <summary>Reaches the animator of another object through a field, which may be left empty.</summary>
[RequiresAnimatorParameters("Open", Field = nameof(_lid))]
public sealed class Chest : Behaviour
{
    [Editable]
    private Animator? _lid;

    public Animator? Lid => _lid;
}

/// <summary>
/// Unlike in Chest, the named field holds a list of scene objects and not a single Animator.
/// </summary>
[RequiresAnimatorParameters("Lit", Field = nameof(lamps))]
public sealed class Switchboard : Behaviour
{
    public List<SceneObject> lamps = new();
}

[RequiresAnimatorParameters("Nod")]
public sealed class NodOnEnter : AnimationStateBehaviour
{
}

[RequiresLayers("Secret")]
public sealed class SecretKeeper : Behaviour
{
}

[EveryFieldRequired]
public sealed class PairOfItems : Asset
{
    public TestItemConfig? first;
    public TestItemConfig? second;
    public int count;
}

/// <summary>Numbers with a least value, one of them on a base class.</summary>
public class Spinner : Behaviour
{
    [Min(0)]
    public float turns;
}

public sealed class FastSpinner : Spinner
{
    [Min(1)]
    public int blades = 1;

    /// <summary>
    /// Has no least value and starts below zero, beside two fields that have one.
    /// </summary>
    public float drift = -5f;
}
