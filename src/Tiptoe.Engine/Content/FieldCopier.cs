using System.Collections;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>Copies content-settable fields from one object to another, re-pointing references through a clone map.</summary>
public static class FieldCopier
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> StructsWithReferences = new();

    public static void Copy(object source, object target, CloneMap map)
    {
        foreach (var f in ContentFields.Of(source.GetType()).Values)
        {
            f.SetValue(target, CopyValue(f.GetValue(source), map));
        }
    }

    /// <summary>A copy of a field value: references into the template are re-pointed, lists and plain objects are copied, assets and values shared.</summary>
    public static object? CopyValue(object? value, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Asset or Delegate:
                return value;
            case SceneObject or Component or Transform:
                return map.RemapObject(value);
            case SceneCallbackList list:
                return list.CloneFor(map);
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }

                return copy;
            }

            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map));
                }

                return copy;
            }

            case IDictionary dictionary when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
            {
                // A dictionary has no content fields of its own, so the plain-object copy below would leave it empty.
                var dictionaryType = value.GetType();
                var copy = (IDictionary)Activator.CreateInstance(dictionaryType, dictionaryType.GetProperty("Comparer")!.GetValue(value))!;
                foreach (DictionaryEntry entry in dictionary)
                {
                    copy.Add(entry.Key, CopyValue(entry.Value, map));
                }

                return copy;
            }
        }

        var valueType = value.GetType();
        if (valueType.IsValueType)
        {
            if (!MayHoldReferences(valueType))
            {
                return value;
            }

            // A struct with references or lists (a waypoint with its transform): the value is a fresh box,
            // so its fields are copied in place and the box handed back.
            Copy(value, value, map);
            return value;
        }

        var type = valueType;

        if (type.GetConstructor(Type.EmptyTypes) == null && type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            return value;
        }

        // A plain data object (a serializable class): copy it field by field.
        var clone = Activator.CreateInstance(type, nonPublic: true)!;
        Copy(value, clone, map);
        return clone;
    }

    /// <summary>Whether a struct has a content field that is not a plain value (vectors and colours have none).</summary>
    private static bool MayHoldReferences(Type structType) => StructsWithReferences.GetOrAdd(structType, static t =>
    {
        foreach (var f in ContentFields.Of(t).Values)
        {
            var ft = Nullable.GetUnderlyingType(f.FieldType) ?? f.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft == typeof(decimal) || ft == typeof(string))
            {
                continue;
            }

            if (!ft.IsValueType || MayHoldReferences(ft))
            {
                return true;
            }
        }

        return false;
    });
}
