namespace Tiptoe.Engine.Content;

/// <summary>
/// Marks a field of an asset that the running game sets rather than the content (a volume the player
/// chose, a mute flag): when the asset's file is read again while the game runs
/// (<see cref="ContentDatabase.Refresh"/>), the field keeps its value while every other field takes the
/// file's. <see cref="Asset.OnReloaded"/> then fits what it kept to the new values.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class RuntimeStateAttribute : Attribute
{
}
