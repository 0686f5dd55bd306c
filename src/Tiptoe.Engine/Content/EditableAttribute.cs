namespace Tiptoe.Engine.Content;

/// <summary>
/// Marks a non-public field as settable from content (public fields always are). Content names the
/// field by its own name, or by <see cref="Name"/> when one is given.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class EditableAttribute : Attribute
{
    public EditableAttribute()
    {
    }

    public EditableAttribute(string name) => Name = name;

    /// <summary>The name content uses for the field, when it differs from the field's own.</summary>
    public string? Name { get; }
}
