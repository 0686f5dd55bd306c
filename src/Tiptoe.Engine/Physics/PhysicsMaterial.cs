using Tiptoe.Engine.Content;

namespace Tiptoe.Engine.Physics;

/// <summary>
/// Friction and bounciness of a collider's surface, a data asset
/// (<c>{ "type": "PhysicsMaterial", "friction": 0, "frictionCombine": "Minimum" }</c>).
/// </summary>
/// <remarks>
/// A contact combines the two colliders' values by the stronger rule of the two (Maximum over
/// Multiply over Minimum over Average), so a character's frictionless material with
/// <see cref="PhysicsMaterialCombine.Minimum"/> slides along every wall. Values are read when a
/// contact begins.
/// </remarks>
public sealed class PhysicsMaterial : Asset
{
    /// <summary>The material of colliders that name none.</summary>
    public static readonly PhysicsMaterial Default = new();

    /// <summary>Coefficient of friction, 0 or more.</summary>
    public float friction = 0.6f;

    /// <summary>Restitution, 0 (no bounce) to 1.</summary>
    public float bounciness;

    public PhysicsMaterialCombine frictionCombine = PhysicsMaterialCombine.Average;

    public PhysicsMaterialCombine bounceCombine = PhysicsMaterialCombine.Average;

    /// <summary>The contact value of two materials' values.</summary>
    public static float Combine(float a, PhysicsMaterialCombine ruleA, float b, PhysicsMaterialCombine ruleB)
    {
        var rule = (PhysicsMaterialCombine)Math.Max((int)ruleA, (int)ruleB);
        return rule switch
        {
            PhysicsMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicsMaterialCombine.Multiply => a * b,
            PhysicsMaterialCombine.Maximum => MathF.Max(a, b),
            _ => (a + b) * 0.5f,
        };
    }

    protected internal override void OnLoaded(IList<string> errors)
    {
        if (friction < 0f || float.IsNaN(friction))
        {
            errors.Add($"friction must be 0 or more, not {friction}");
        }

        if (bounciness is < 0f or > 1f || float.IsNaN(bounciness))
        {
            errors.Add($"bounciness must be between 0 and 1, not {bounciness}");
        }
    }
}
