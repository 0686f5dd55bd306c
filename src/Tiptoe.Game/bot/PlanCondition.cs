using System.Text;

/// <summary>
/// What a waiting step waits for: every part given must hold at once. Each part is something the
/// player can see on the screen: where the Pro is, whether its cone lies over a way, the prank
/// counter, the offered button, whether the player is in hiding.
/// </summary>
public sealed class PlanCondition
{
    /// <summary>The Pro stands in this room.</summary>
    public Room? ProIn { get; init; }

    /// <summary>The Pro stands outside this room.</summary>
    public Room? ProNotIn { get; init; }

    /// <summary>The Pro stands within <see cref="Within"/> of this object or point.</summary>
    public PlanTarget? ProNear { get; init; }

    /// <summary>The Pro stands farther than <see cref="Within"/> from this object or point.</summary>
    public PlanTarget? ProAway { get; init; }

    /// <summary>The distance of <see cref="ProNear"/> and <see cref="ProAway"/>, in metres.</summary>
    public float Within { get; init; } = 1.5f;

    /// <summary>The Pro's cone covers no point of the way from the player to this object or point.</summary>
    public PlanTarget? ClearTo { get; init; }

    /// <summary>The prank counter shows at least this many pranks done.</summary>
    public int? Pranks { get; init; }

    /// <summary>"take" (the take button shows) or "prank" (the prank screen shows).</summary>
    public string? Offered { get; init; }

    /// <summary>The player is (true) or is not (false) in hiding.</summary>
    public bool? Hidden { get; init; }

    public override string ToString()
    {
        var text = new StringBuilder();
        Part("proIn", ProIn);
        Part("proNotIn", ProNotIn);
        Part("proNear", ProNear);
        Part("proAway", ProAway);
        Part("clearTo", ClearTo);
        Part("pranks", Pranks);
        Part("offered", Offered);
        Part("hidden", Hidden);
        return text.ToString();

        void Part(string name, object? value)
        {
            if (value != null)
            {
                text.Append(text.Length == 0 ? string.Empty : ", ").Append(name).Append(' ').Append(value);
            }
        }
    }
}
