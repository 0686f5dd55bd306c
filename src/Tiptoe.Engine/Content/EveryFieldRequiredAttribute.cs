namespace Tiptoe.Engine.Content;

/// <summary>
/// Marks a data asset whose every content field that holds a reference (a clip, an asset, a list) must
/// be given: code reaches them by name and an empty one would fail only when it is played or read.
/// <c>--validate</c> lists each one the asset file leaves out.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class EveryFieldRequiredAttribute : Attribute
{
}
