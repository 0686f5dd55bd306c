using System.Reflection;

namespace Tiptoe.Engine.Content;

/// <summary>A field that content can set: its content name, its type and a reusable setter.</summary>
public sealed class ContentField
{
    internal ContentField(FieldInfo field, string name)
    {
        Field = field;
        Name = name;
    }

    /// <summary>The name content uses.</summary>
    public string Name { get; }

    public FieldInfo Field { get; }

    public Type FieldType => Field.FieldType;

    public object? GetValue(object target) => Field.GetValue(target);

    public void SetValue(object target, object? value) => Field.SetValue(target, value);
}
