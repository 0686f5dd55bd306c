using System.Collections.Concurrent;
using System.Reflection;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>
/// The content-settable fields of each type, found once per type and reused: public instance fields
/// and fields marked <see cref="EditableAttribute"/>, base classes included.
/// </summary>
public static class ContentFields
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, ContentField>> Cache = new();

    /// <summary>The settable fields of <paramref name="type"/> by content name.</summary>
    public static IReadOnlyDictionary<string, ContentField> Of(Type type) => Cache.GetOrAdd(type, Find);

    private static Dictionary<string, ContentField> Find(Type type)
    {
        var result = new Dictionary<string, ContentField>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(Asset); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute)))
                {
                    continue;
                }

                var editable = f.GetCustomAttribute<EditableAttribute>();
                if (!f.IsPublic && editable == null)
                {
                    continue;
                }

                var name = editable?.Name ?? f.Name;
                result.TryAdd(name, new ContentField(f, name));
            }
        }

        return result;
    }
}
