/*
 * Turns the fields of an object into JSON text and back by two matching recursive walks. ToJson
 * goes through WriteObject, which hands each field to WriteValue; that writes simple values itself
 * and calls back for items and nested objects. FromJson and FromJsonOverwrite parse the text, then
 * ReadObject, ReadValue and ReadList mirror the same steps. Both walks take their fields from
 * ContentFields.Of and go by declared types, so a type given its own form in WriteValue needs the
 * matching branch in ReadValue. No state is kept between calls; depth and the place used in
 * messages travel as arguments.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Storage;

/// <summary>
/// Field-based JSON of plain objects: an object's public fields and its fields marked
/// <see cref="EditableAttribute"/>, by name (properties are not written). For save data, not content.
/// </summary>
/// <remarks>
/// Supported field types: bool, the integer types, float, double, decimal, char, string, enums (as
/// numbers; names are read too), nullable values, <see cref="Vector2"/>, <see cref="Vector3"/>,
/// <see cref="Vector4"/>, <see cref="Quaternion"/>, <see cref="Color"/>, <see cref="LayerMask"/>,
/// arrays and lists of any of these, and nested plain classes and structs. A field of another kind
/// (a dictionary, a delegate, a scene object or component) is a programming error and throws
/// <see cref="NotSupportedException"/>. A nested object is written and read as its field's declared
/// type, so the extra fields of a subclass are not kept. Reading ignores members the type does not have and keeps the
/// default of fields the text does not name; a value of the wrong kind throws <see cref="FormatException"/>
/// naming its place in the text. Non-finite floats are written as the strings "NaN", "Infinity", "-Infinity".
/// </remarks>
public static class JsonFields
{
    /// <summary>
    /// Bounds the depth argument, which grows by one for a field and by one more for a list item.
    /// Objects nested directly sit at depths 0, 1, 2 and so on; objects nested through a list field
    /// sit at 0, 2, 4, so that chain reaches 64 after 32 steps.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>The JSON object of <paramref name="value"/>'s fields; compact unless <paramref name="pretty"/>.</summary>
    public static string ToJson(object value, bool pretty = false)
    {
        ArgumentNullException.ThrowIfNull(value);
        var type = value.GetType();
        if (!IsPlainObject(type))
        {
            throw new ArgumentException($"{type.Name} is not a plain object of fields", nameof(value));
        }

        using var buffer = new MemoryStream();
        // The writer has its own inner block because it holds back output until disposed; reading
        // the buffer before that could miss the end of the text.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = pretty, Encoder = ReadableJson.Encoder }))
        {
            WriteObject(writer, value, type, 0);
        }

        // GetBuffer gives the stream's whole backing array, which can be longer than what was
        // written, so the length limits the decoding.
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A new <typeparamref name="T"/> with the fields named in <paramref name="json"/> set from it.</summary>
    /// <exception cref="JsonException">The text is not JSON.</exception>
    /// <exception cref="FormatException">The text is not an object, or a value does not fit its field.</exception>
    public static T FromJson<T>(string json) => (T)FromJson(json, typeof(T));

    /// <summary>A new object of <paramref name="type"/> with the fields named in <paramref name="json"/> set from it.</summary>
    public static object FromJson(string json, Type type)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (!IsPlainObject(type))
        {
            throw new ArgumentException($"{type.Name} is not a plain object of fields", nameof(type));
        }

        // The elements read below belong to this document, so ReadObject must copy values out of
        // them before it is disposed.
        using var doc = Parse(json);
        // The null target makes ReadObject create the object. "$" stands for the root in error
        // places, which grow into forms like "$.items[2].name".
        return ReadObject(doc.RootElement, type, null, "$", 0);
    }

    /// <summary>Sets the fields of <paramref name="target"/> that <paramref name="json"/> names; the others keep their values.</summary>
    /// <remarks>A nested plain class already present is filled in place; a struct target cannot be changed this way and throws.</remarks>
    public static void FromJsonOverwrite(string json, object target)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(target);
        var type = target.GetType();
        // A struct arrives here as a boxed copy, so filling it would leave the caller's own
        // variable unchanged.
        if (type.IsValueType || !IsPlainObject(type))
        {
            throw new ArgumentException($"{type.Name} is not a plain class of fields", nameof(target));
        }

        using var doc = Parse(json);
        // Fields are set one by one as the text is walked, so when a later value throws, the
        // earlier ones have already been changed in the target.
        ReadObject(doc.RootElement, type, target, "$", 0);
    }

    /// <summary>
    /// Preferences parses with the same options, so both accept the same JSON syntax.
    /// </summary>
    private static JsonDocument Parse(string json) =>
        JsonDocument.Parse(json, Content.JsonFile.Options);

    /// <summary>
    /// Decides what may be treated as a set of fields, for writing and reading alike. A class needs
    /// a parameterless constructor, public or not, because ReadObject creates it that way; a struct
    /// needs none. Excluding IEnumerable keeps out dictionaries and also lists, so a list cannot be
    /// the root. Nullable types are refused too, which is why callers unwrap them first.
    /// </summary>
    private static bool IsPlainObject(Type type) =>
        type != typeof(object) && !type.IsPrimitive && !type.IsEnum && !type.IsArray && !type.IsAbstract && !type.IsInterface
        && type != typeof(string) && type != typeof(decimal)
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && !typeof(Scenes.Component).IsAssignableFrom(type)
        && type != typeof(Scenes.SceneObject) && type != typeof(Scenes.Transform)
        && Nullable.GetUnderlyingType(type) == null
        && (type.IsValueType || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) != null);

    private static void WriteObject(Utf8JsonWriter writer, object value, Type type, int depth)
    {
        // An object that reaches itself through its fields would otherwise recurse until the stack
        // overflows, which .NET code cannot catch.
        if (depth > MaxDepth)
        {
            throw new NotSupportedException($"{type.Name} nests deeper than {MaxDepth} objects; does it refer to itself?");
        }

        writer.WriteStartObject();
        foreach (var field in ContentFields.Of(type).Values)
        {
            writer.WritePropertyName(field.Name);
            // The field's declared type is passed, not the value's own. The place starts afresh at
            // each object, as in "Save.items[2]", unlike the full path built when reading.
            WriteValue(writer, field.GetValue(value), field.FieldType, $"{type.Name}.{field.Name}", depth + 1);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type type, string where, int depth)
    {
        if (value == null)
        {
            writer.WriteNullValue();
            return;
        }

        // A boxed nullable already holds the bare value, so just the declared type needs
        // unwrapping for the tests after the switch.
        type = Nullable.GetUnderlyingType(type) ?? type;
        switch (value)
        {
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case char c:
                writer.WriteStringValue(c.ToString());
                return;
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            case float f:
                WriteFloat(writer, f);
                return;
            case double d:
                WriteFloat(writer, d);
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            // Kept apart from the other integers because Convert.ToInt64 overflows on values above
            // long.MaxValue.
            case ulong u:
                writer.WriteNumberValue(u);
                return;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            // These types are caught before the plain-object test so that they become bare arrays.
            // The order of the components is the order in which ReadValue passes them to the
            // constructors.
            case Vector2 v2:
                WriteFloats(writer, v2.X, v2.Y);
                return;
            case Vector3 v3:
                WriteFloats(writer, v3.X, v3.Y, v3.Z);
                return;
            case Vector4 v4:
                WriteFloats(writer, v4.X, v4.Y, v4.Z, v4.W);
                return;
            case Quaternion q:
                WriteFloats(writer, q.X, q.Y, q.Z, q.W);
                return;
            case Color col:
                WriteFloats(writer, col.R, col.G, col.B, col.A);
                return;
            case LayerMask mask:
                writer.WriteNumberValue(mask.Value);
                return;
        }

        // Reached by whatever the switch did not take. A byte[] is written as an array of numbers,
        // since its items go through WriteValue one at a time.
        var element = ElementType(type);
        if (element != null)
        {
            writer.WriteStartArray();
            var i = 0;
            foreach (var item in (IEnumerable)value)
            {
                WriteValue(writer, item, element, $"{where}[{i++}]", depth + 1);
            }

            writer.WriteEndArray();
            return;
        }

        if (!IsPlainObject(type))
        {
            throw new NotSupportedException($"{where} is a {type.Name}, which field-based JSON does not write");
        }

        WriteObject(writer, value, type, depth);
    }

    private static void WriteFloat(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            // NaN is tested first because every comparison with it is false, and it would
            // otherwise come out as "-Infinity". ReadDouble accepts exactly these three spellings.
            writer.WriteStringValue(double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
        }
    }

    /// <summary>
    /// A separate overload keeps the short form of a float: 0.1f is written as 0.1, while widened
    /// to double it would be 0.10000000149011612.
    /// </summary>
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            // Widening keeps NaN and the infinities as they are, and the cast selects the double
            // overload; without it this method would call itself for ever.
            WriteFloat(writer, (double)value);
        }
    }

    private static void WriteFloats(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (var v in values)
        {
            WriteFloat(writer, v);
        }

        writer.WriteEndArray();
    }

    /// <summary>The element type of an array or List&lt;T&gt;, or null.</summary>
    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            // Arrays of arrays pass, as int[][] has rank 1 and element type int[]; int[,] has rank
            // 2 and throws.
            return type.GetArrayRank() == 1 ? type.GetElementType() : throw new NotSupportedException($"{type.Name}: only one-dimensional arrays are written");
        }

        // Matches List<T> itself and nothing derived from it. Other collections, such as a field
        // declared IList<T>, give null here and are then refused by IsPlainObject as enumerable.
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    /// <summary>
    /// Fills the target, or a new object when it is null, and returns it. The return value matters
    /// for structs: the target is then a box, and the caller has to store it back into the field.
    /// </summary>
    private static object ReadObject(JsonElement json, Type type, object? target, string where, int depth)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(where, type, json);
        }

        if (depth > MaxDepth)
        {
            // Too much depth is a FormatException here because the text is at fault, whereas
            // WriteObject blames the type with NotSupportedException.
            throw new FormatException($"{where}: nested deeper than {MaxDepth} objects");
        }

        // Running the constructor gives fields the text does not name their initial values;
        // nonPublic matches the constructors IsPlainObject lets through.
        target ??= Activator.CreateInstance(type, nonPublic: true)!;
        var fields = ContentFields.Of(type);
        foreach (var member in json.EnumerateObject())
        {
            if (!fields.TryGetValue(member.Name, out var field))
            {
                continue;
            }

            // The present value is handed down so that a nested object is filled in place and
            // keeps its unnamed fields. For a struct field this is a boxed copy, which SetValue
            // then writes back.
            var current = field.GetValue(target);
            field.SetValue(target, ReadValue(member.Value, field.FieldType, current, $"{where}.{member.Name}", depth + 1));
        }

        return target;
    }

    private static object? ReadValue(JsonElement json, Type type, object? current, string where, int depth)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null fits strings, lists, classes and nullable values. For a plain int field it is a
            // mismatch, not a zero.
            return !type.IsValueType || underlying != null ? null : throw Mismatch(where, type, json);
        }

        type = underlying ?? type;
        // The try covers the simple values, where ReadInteger can overflow: 300 for a byte field
        // ends as "expected a number that fits Byte, found 300". Items and nested fields come
        // through their own ReadValue call, so the message names their exact place.
        try
        {
            if (type == typeof(string))
            {
                return json.ValueKind == JsonValueKind.String ? json.GetString() : throw Mismatch(where, type, json);
            }

            if (type == typeof(bool))
            {
                return json.ValueKind is JsonValueKind.True or JsonValueKind.False ? json.GetBoolean() : throw Mismatch(where, type, json);
            }

            if (type == typeof(char))
            {
                var s = json.ValueKind == JsonValueKind.String ? json.GetString()! : throw Mismatch(where, type, json);
                // Length counts UTF-16 units, so a character stored as a surrogate pair, such as
                // an emoji, is refused.
                return s.Length == 1 ? s[0] : throw Mismatch(where, type, json);
            }

            if (type.IsEnum)
            {
                return ReadEnum(json, type, where);
            }

            if (type == typeof(float))
            {
                // This cast does not throw on overflow: a number beyond the range of float, such
                // as 1e300, becomes infinity.
                return (float)ReadDouble(json, type, where);
            }

            if (type == typeof(double))
            {
                return ReadDouble(json, type, where);
            }

            if (type == typeof(decimal))
            {
                return json.ValueKind == JsonValueKind.Number ? json.GetDecimal() : throw Mismatch(where, type, json);
            }

            // bool, char, float and double are primitive as well, so they must be handled above;
            // the integer types are left for this branch.
            if (type.IsPrimitive)
            {
                return ReadInteger(json, type, where);
            }

            if (type == typeof(Vector2))
            {
                var f = ReadFloats(json, 2, where);
                return new Vector2(f[0], f[1]);
            }

            if (type == typeof(Vector3))
            {
                var f = ReadFloats(json, 3, where);
                return new Vector3(f[0], f[1], f[2]);
            }

            if (type == typeof(Vector4))
            {
                var f = ReadFloats(json, 4, where);
                return new Vector4(f[0], f[1], f[2], f[3]);
            }

            if (type == typeof(Quaternion))
            {
                var f = ReadFloats(json, 4, where);
                return new Quaternion(f[0], f[1], f[2], f[3]);
            }

            if (type == typeof(Color))
            {
                var f = ReadFloats(json, 4, where);
                return new Color(f[0], f[1], f[2], f[3]);
            }

            if (type == typeof(LayerMask))
            {
                // The cast unboxes, which works because ReadInteger was asked for typeof(int) and
                // returns exactly a boxed int.
                return new LayerMask((int)ReadInteger(json, typeof(int), where));
            }
        }
        catch (OverflowException)
        {
            throw Mismatch(where, type, json);
        }

        var element = ElementType(type);
        if (element != null)
        {
            return ReadList(json, type, element, where, depth);
        }

        if (!IsPlainObject(type))
        {
            throw new NotSupportedException($"{where}: a {type.Name} is not read by field-based JSON");
        }

        return ReadObject(json, type, current, where, depth);
    }

    /// <summary>
    /// Builds a new array or list, even when overwriting an existing object, so old items are
    /// replaced and not merged. An empty JSON array gives an empty collection, not null.
    /// </summary>
    private static object ReadList(JsonElement json, Type type, Type element, string where, int depth)
    {
        if (json.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(where, type, json);
        }

        var count = json.GetArrayLength();
        // The count is the fixed length of an array but merely the starting capacity of a list,
        // which is still empty. That is why the loop assigns by index for one and calls Add for
        // the other.
        IList list = type.IsArray ? Array.CreateInstance(element, count) : (IList)Activator.CreateInstance(type, count)!;
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Items get no current value, so objects inside a list start from their constructor's
            // defaults.
            var value = ReadValue(item, element, null, $"{where}[{i}]", depth + 1);
            if (type.IsArray)
            {
                list[i] = value;
            }
            else
            {
                list.Add(value);
            }

            i++;
        }

        return list;
    }

    private static object ReadEnum(JsonElement json, Type type, string where)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined narrows the result
        // to values the enum declares. The match is case-sensitive.
        if (json.ValueKind == JsonValueKind.String && Enum.TryParse(type, json.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(type, named!))
        {
            return named!;
        }

        if (json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var n))
        {
            // Numbers are not checked against the declared names, so a combination of flags
            // written as a number can be read back. A fraction such as 1.5 fails TryGetInt64 and
            // ends as a mismatch.
            return Enum.ToObject(type, n);
        }

        throw Mismatch(where, type, json);
    }

    /// <summary>
    /// Counterpart of both WriteFloat overloads. The type serves the error message alone; the
    /// caller narrows the result to float where needed.
    /// </summary>
    private static double ReadDouble(JsonElement json, Type type, string where)
    {
        if (json.ValueKind == JsonValueKind.Number)
        {
            return json.GetDouble();
        }

        return json.ValueKind == JsonValueKind.String
            ? json.GetString() switch
            {
                "NaN" => double.NaN,
                "Infinity" => double.PositiveInfinity,
                "-Infinity" => double.NegativeInfinity,
                _ => throw Mismatch(where, type, json),
            }
            : throw Mismatch(where, type, json);
    }

    private static object ReadInteger(JsonElement json, Type type, string where)
    {
        if (json.ValueKind != JsonValueKind.Number)
        {
            throw Mismatch(where, type, json);
        }

        // Read by its own route because values above long.MaxValue do not fit the Int64 path
        // below; a negative number is a mismatch.
        if (type == typeof(ulong))
        {
            return json.TryGetUInt64(out var u) ? u : throw Mismatch(where, type, json);
        }

        // Fails for fractions and for numbers outside the range of long; even 2.0 is refused, as
        // the text must be written as an integer.
        if (!json.TryGetInt64(out var n))
        {
            throw Mismatch(where, type, json);
        }

        // Convert.ChangeType checks the range of the smaller types; an overflow is turned into a mismatch by the caller.
        return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
    }

    private static float[] ReadFloats(JsonElement json, int count, string where)
    {
        // The count must match exactly: two or four numbers for a Vector3 are refused, not padded
        // or cut.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() != count)
        {
            throw new FormatException($"{where}: expected an array of {count} numbers, found {Describe(json)}");
        }

        var result = new float[count];
        var i = 0;
        foreach (var item in json.EnumerateArray())
        {
            result[i] = (float)ReadDouble(item, typeof(float), $"{where}[{i}]");
            i++;
        }

        return result;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions inside conditionals.
    /// </summary>
    private static FormatException Mismatch(string where, Type type, JsonElement json) =>
        new($"{where}: expected {TypeWord(type)}, found {Describe(json)}");

    /// <summary>
    /// The arms are tried from the top. bool and char come before the primitive arm because they
    /// are primitive too and would be described as numbers.
    /// </summary>
    private static string TypeWord(Type type) => type switch
    {
        _ when type == typeof(string) => "a string",
        _ when type == typeof(bool) => "true or false",
        _ when type == typeof(char) => "a string of one character",
        _ when type.IsEnum => $"a {type.Name} name or number",
        _ when type.IsPrimitive || type == typeof(decimal) => $"a number that fits {type.Name}",
        _ when ElementType(type) != null => "an array",
        _ => $"an object ({type.Name})",
    };

    private static string Describe(JsonElement json)
    {
        // The raw text keeps the quotes of a string, so a message tells "5" from 5. Longer text is
        // cut to 40 characters plus the dots, 43 in all, so a large object cannot flood the
        // message.
        var raw = json.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }
}
