namespace Tiptoe.Engine.Physics;

/// <summary>
/// The sizes the physics can work with. Beyond them the solver's numbers overflow: a shape fails to be
/// made and its body is missing, or every step throws.
/// </summary>
public static class PhysicsLimits
{
    /// <summary>The largest size of a collider (a radius, a height, a box's side) and of an object's scale, in metres or times.</summary>
    public const float MaxSize = 10000f;

    /// <summary>The farthest an object may be placed from the origin along any axis, in metres.</summary>
    public const float MaxPosition = 1000000f;

    /// <summary>Reports <paramref name="field"/> when <paramref name="value"/> is larger than <see cref="MaxSize"/> either way.</summary>
    internal static void CheckSize(string field, float value, Action<string, string> problem)
    {
        if (!(MathF.Abs(value) <= MaxSize))
        {
            problem(field, FormattableString.Invariant($"{value} is larger than {MaxSize}, the largest size the physics can hold"));
        }
    }
}
