namespace Tiptoe.Engine.Content;

/// <summary>
/// A component whose field values together must keep rules a single field's type cannot say (a
/// direction that is not zero, a size the physics can hold). The loader asks it once its fields are read,
/// and each problem is a content error of the file, the object and the field.
/// </summary>
public interface IContentChecked
{
    /// <summary>Reports each broken rule through <paramref name="problem"/> (the content field's name and what is wrong).</summary>
    void CheckContent(Action<string, string> problem);
}
