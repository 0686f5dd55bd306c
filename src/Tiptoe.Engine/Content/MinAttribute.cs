namespace Tiptoe.Engine.Content;

/// <summary>
/// The least value content may give a number field of a component (<c>[Min(0)]</c>: not negative).
/// <c>--validate</c> lists every component whose field holds less.
/// </summary>
/// <remarks>For a value the code cannot work with at all, so that it is a content error rather than a quiet odd result.</remarks>
[AttributeUsage(AttributeTargets.Field)]
public sealed class MinAttribute : Attribute
{
    public MinAttribute(double min) => Min = min;

    /// <summary>The least value allowed.</summary>
    public double Min { get; }
}
