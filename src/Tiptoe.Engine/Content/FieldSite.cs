using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>Where a value is read: the file, the object path, the field, and what scene paths resolve against.</summary>
internal readonly record struct FieldSite(string File, string ObjectPath, string Field, SceneObject? Owner, PathScope? Scope)
{
    public FieldSite WithField(string field) => this with { Field = field };

    public FieldSite Element(int index) => this with { Field = $"{Field}[{index}]" };
}
