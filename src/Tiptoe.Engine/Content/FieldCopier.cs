using System.Collections;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>Copies content-settable fields from one object to another, re-pointing references through a clone map.</summary>
public static class FieldCopier
{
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
        }

        var type = value.GetType();
        if (type.IsValueType || type.IsEnum)
        {
            return value;
        }

        if (type.GetConstructor(Type.EmptyTypes) == null && type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            return value;
        }

        // A plain data object (a serializable class): copy it field by field.
        var clone = Activator.CreateInstance(type, nonPublic: true)!;
        Copy(value, clone, map);
        return clone;
    }
}
