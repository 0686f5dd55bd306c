/// <summary>What one step of a plan does.</summary>
public enum PlanStepKind
{
    /// <summary>Walk along the navigation path to an object or a point.</summary>
    Go,

    /// <summary>Wait for the take button, press E, and see the item arrive in the inventory.</summary>
    Take,

    /// <summary>Wait for the prank screen, press the item's number key, and see the item used up.</summary>
    Choose,

    /// <summary>Stand still until a condition on what the player can see holds.</summary>
    Wait,

    /// <summary>Stand still until a prank's cutscene has started and ended.</summary>
    Cutscene,
}
