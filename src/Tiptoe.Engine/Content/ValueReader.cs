/*
 * Converts JSON values into .NET objects by looking at the type each value must fit, and hands
 * each result to a callback instead of returning it. Read picks the conversion: TryReadSimple
 * settles scalars and small fixed shapes, while the list, dictionary and object readers call Read
 * again for their parts. Whatever depends on a scene object is queued in job.Deferred, so a load
 * is complete only once those actions have run, in the order they were added. Bad content is
 * reported through job.Error with the field's site, and reading then goes on with the next value,
 * so one load can report many mistakes.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Content;

/// <summary>
/// Turns JSON values into field values by the field's type. References to scene objects and
/// components are resolved later, once every object of the file exists; assets load at once.
/// </summary>
internal static class ValueReader
{
    /// <summary>Reads <paramref name="el"/> as a <paramref name="type"/> and hands the value to <paramref name="assign"/> (now, or later for references).</summary>
    public static void Read(JsonElement el, Type type, FieldSite site, LoadJob job, Action<object?> assign)
    {
        // A boxed int fits both int and int? when set by reflection, so past the null case a
        // nullable field is read exactly like its underlying type.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (el.ValueKind == JsonValueKind.Null)
            {
                assign(null);
                return;
            }

            type = underlying;
        }

        // A null for a non-nullable value type passes this test and reaches that type's own
        // reader, which reports it: an int field gives "expected a whole number, got null".
        if (el.ValueKind == JsonValueKind.Null && !type.IsValueType)
        {
            // A null reference (an object, a component, an asset) is "none"; a null list or nested
            // object has no such meaning, and the code that reads it later would fail far from the file.
            if (NullRefused(type) is { } expected)
            {
                job.Error(site, $"null where {expected} is expected");
                return;
            }

            assign(null);
            return;
        }

        // The engine's own reference types are tested before the general class case near the end,
        // because they are classes too and would otherwise be built anew from JSON instead of
        // looked up.
        if (type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type))
        {
            ReadReference(el, type, site, job, assign);
            return;
        }

        if (typeof(Asset).IsAssignableFrom(type))
        {
            if (el.ValueKind != JsonValueKind.String)
            {
                job.Error(site, $"expected an asset path (a string) for {type.Name}, got {Kind(el)}");
                return;
            }

            // When no asset comes back, assign is not called and the field keeps the value it had.
            var asset = job.Db.LoadAssetFor(el.GetString()!, type, site, job);
            if (asset != null)
            {
                assign(asset);
            }

            return;
        }

        if (type == typeof(SceneCallbackList))
        {
            ReadCallbackList(el, site, job, assign);
            return;
        }

        // There are three outcomes: true with a value, false with an error for a simple type given
        // bad JSON, and false without an error for a type that is not simple, which goes on to the
        // tests below.
        if (TryReadSimple(el, type, out var value, out var error))
        {
            assign(value);
            return;
        }

        if (error != null)
        {
            job.Error(site, error);
            return;
        }

        if (type.IsArray)
        {
            ReadArray(el, type.GetElementType()!, site, job, assign);
            return;
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            ReadList(el, type, site, job, assign);
            return;
        }

        // Property names in JSON are strings, so string is the key type that can be filled without
        // a conversion.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string))
        {
            ReadDictionary(el, type, site, job, assign);
            return;
        }

        // Classes and structs are filled field by field. Interfaces, delegates and plain object
        // fall through to the error, as nothing here says what to build for them.
        if ((type.IsClass || (type.IsValueType && !type.IsPrimitive && !type.IsEnum)) && type != typeof(string) && type != typeof(object) && !typeof(Delegate).IsAssignableFrom(type))
        {
            ReadPlainObject(el, type, site, job, assign);
            return;
        }

        job.Error(site, $"fields of type {type.Name} cannot be set from content");
    }

    /// <summary>Numbers, strings, bools, enums, vectors, rotations, colours and layer masks.</summary>
    public static bool TryReadSimple(JsonElement el, Type type, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (type == typeof(string))
        {
            if (el.ValueKind != JsonValueKind.String)
            {
                error = $"expected a string, got {Kind(el)}";
                return false;
            }

            value = el.GetString();
            return true;
        }

        if (type == typeof(bool))
        {
            if (el.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                error = $"expected true or false, got {Kind(el)}";
                return false;
            }

            value = el.GetBoolean();
            return true;
        }

        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) || type == typeof(uint))
        {
            // Reading through long covers the full range of each type listed, uint included. A
            // fraction such as 2.5 fails TryGetInt64 and is refused rather than rounded.
            if (el.ValueKind != JsonValueKind.Number || !el.TryGetInt64(out var l))
            {
                error = $"expected a whole number, got {Kind(el)}";
                return false;
            }

            // ChangeType checks the range while converting, so 300 for a byte field overflows and
            // is reported as "300 is out of range for Byte" instead of wrapping to 44.
            try
            {
                value = Convert.ChangeType(l, type, System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (OverflowException)
            {
                error = $"{l} is out of range for {type.Name}";
                return false;
            }

            return true;
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (el.ValueKind != JsonValueKind.Number)
            {
                error = $"expected a number, got {Kind(el)}";
                return false;
            }

            // The cast to object keeps a float boxed as a float. Without it the conditional would
            // widen both branches to double, and a boxed double cannot be set on a float field. A
            // number beyond the type's range comes back as infinity, which the next test refuses:
            // 1e39 is too large for float but fits double.
            value = type == typeof(float) ? (object)el.GetSingle() : el.GetDouble();
            if (value is float f1 && !float.IsFinite(f1) || value is double d1 && !double.IsFinite(d1))
            {
                error = $"{el.GetRawText()} is too large a number";
                return false;
            }

            return true;
        }

        if (type.IsEnum)
        {
            // Enum.TryParse also accepts digits and comma lists, so IsDefined is needed to hold
            // strings to single declared members. For GamepadButtons, "A" is read as 1, while "A,
            // B" parses to 3, which no member has, and is refused.
            if (el.ValueKind == JsonValueKind.String && Enum.TryParse(type, el.GetString(), ignoreCase: false, out var e) && Enum.IsDefined(type, e!))
            {
                value = e;
                return true;
            }

            // Numbers are taken without the IsDefined test, which lets content give combined
            // flags: 3 for GamepadButtons is A and B together.
            if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var n))
            {
                value = Enum.ToObject(type, n);
                return true;
            }

            error = $"expected one of {string.Join(", ", Enum.GetNames(type))}, got {Show(el)}";
            return false;
        }

        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            // Vector3 and Quaternion share the 3. A rotation is normally three Euler angles in
            // degrees, but four numbers are accepted as the raw x, y, z, w and scaled to unit
            // length, so [0, 0, 0, 2] becomes (0, 0, 0, 1).
            var expected = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
            if (!TryReadFloats(el, out var f) || (f.Length != expected && !(type == typeof(Quaternion) && f.Length == 4)))
            {
                error = type == typeof(Quaternion)
                    ? $"expected Euler degrees [x, y, z], got {Show(el)}"
                    : $"expected an array of {expected} numbers, got {Show(el)}";
                return false;
            }

            value = type == typeof(Vector2) ? new Vector2(f[0], f[1])
                : type == typeof(Vector3) ? new Vector3(f[0], f[1], f[2])
                : type == typeof(Vector4) ? new Vector4(f[0], f[1], f[2], f[3])
                : f.Length == 4 ? Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3])) : Mathx.Euler(f[0], f[1], f[2]);
            return true;
        }

        if (type == typeof(Color))
        {
            if (el.ValueKind == JsonValueKind.String && Color.TryParse(el.GetString(), out var c))
            {
                value = c;
                return true;
            }

            // An array gives the channels as numbers in the order of Color's constructor; with
            // three of them the fourth is 1.
            if (TryReadFloats(el, out var f) && f.Length is 3 or 4)
            {
                value = new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
                return true;
            }

            error = $"expected a colour \"#rrggbb\" or \"#rrggbbaa\", got {Show(el)}";
            return false;
        }

        if (type == typeof(LayerMask))
        {
            return TryReadLayerMask(el, out value, out error);
        }

        // No error is set here, which tells Read that the type is not a simple one and another
        // reader should try.
        return false;
    }

    /// <summary>
    /// Accepts the mask's bits as a number, one layer name, or an array of names whose bits are
    /// combined. Names on layers 3 and 5 give 8 | 32 = 40, and an empty array gives a mask of 0.
    /// </summary>
    private static bool TryReadLayerMask(JsonElement el, out object? value, out string? error)
    {
        value = null;
        error = null;
        if (el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var bits))
        {
            value = new LayerMask(bits);
            return true;
        }

        var mask = 0;
        if (el.ValueKind == JsonValueKind.String)
        {
            return AddLayer(el.GetString()!, ref mask, out value, out error) && Done(mask, out value);
        }

        if (el.ValueKind != JsonValueKind.Array)
        {
            error = $"expected layer names, got {Show(el)}";
            return false;
        }

        foreach (var item in el.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || !AddLayer(item.GetString()!, ref mask, out value, out error))
            {
                // AddLayer has already set the message for an unknown name. The error is still
                // null only when the item was not a string, so only then is this text used.
                error ??= $"expected a layer name, got {Show(item)}";
                return false;
            }
        }

        return Done(mask, out value);

        static bool AddLayer(string name, ref int mask, out object? value, out string? error)
        {
            value = null;
            var layer = LayerTable.Current.NameToLayer(name);
            if (layer < 0)
            {
                error = $"unknown layer \"{name}\"";
                return false;
            }

            error = null;
            // The layer's index becomes its bit, and or-ing it in makes a name that is listed
            // twice harmless.
            mask |= 1 << layer;
            return true;
        }

        static bool Done(int mask, out object? value)
        {
            value = new LayerMask(mask);
            return true;
        }
    }

    /// <summary>
    /// All or nothing: values stays empty unless each item is a finite number. An empty array
    /// succeeds with length 0, so callers must check the length before indexing.
    /// </summary>
    private static bool TryReadFloats(JsonElement el, out float[] values)
    {
        values = Array.Empty<float>();
        if (el.ValueKind != JsonValueKind.Array)
        {
            return false;
        }

        var list = new float[el.GetArrayLength()];
        var i = 0;
        foreach (var item in el.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                return false;
            }

            list[i] = item.GetSingle();
            if (!float.IsFinite(list[i++]))
            {
                return false;
            }
        }

        values = list;
        return true;
    }

    /// <summary>What a field of <paramref name="type"/> expects when null is not allowed for it; null when it may be null.</summary>
    private static string? NullRefused(Type type)
    {
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            return "a list";
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return "an object";
        }

        // These types take null to mean "none". Any other class is refused with its name in the
        // message. Value types do not get this far, because Read handles them before asking.
        var reference = type == typeof(string) || type == typeof(object) || type == typeof(SceneObject) || type == typeof(Transform)
            || typeof(Component).IsAssignableFrom(type) || typeof(Asset).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
            || type == typeof(SceneCallbackList) || type.IsInterface || type.IsAbstract;
        return reference ? null : $"an object of {type.Name}";
    }

    private static void ReadReference(JsonElement el, Type type, FieldSite site, LoadJob job, Action<object?> assign)
    {
        if (el.ValueKind != JsonValueKind.String)
        {
            job.Error(site, $"expected a scene path for {type.Name}, got {Kind(el)}");
            return;
        }

        if (site.Scope == null)
        {
            job.Error(site, "an asset cannot refer to scene objects");
            return;
        }

        // The path is taken out as a string now, so the queued action does not need the JSON
        // document to be still open. If the path cannot be resolved later, assign is not called
        // and the target keeps its value.
        var text = el.GetString()!;
        job.Deferred.Add(() =>
        {
            var target = ResolveReference(text, type, site, job);
            if (target != null)
            {
                assign(target);
            }
        });
    }

    /// <summary>Resolves "path" or "path:Type" to an object, a transform or a component fitting <paramref name="type"/>; logs an error and returns null when it cannot.</summary>
    internal static object? ResolveReference(string text, Type type, FieldSite site, LoadJob job)
    {
        // The last colon splits the text, so "Room/Door:BoxCollider" gives the path "Room/Door"
        // and the type "BoxCollider". Without a colon the wanted type alone decides what is taken
        // from the object. site.Scope must not be null here; the callers in this class test it
        // first.
        var colon = text.LastIndexOf(':');
        var path = colon >= 0 ? text[..colon] : text;
        var typeName = colon >= 0 ? text[(colon + 1)..] : null;
        var obj = site.Scope!.Resolve(path, site.Owner);
        if (obj == null)
        {
            job.Error(site, $"no object at \"{path}\"");
            return null;
        }

        if (typeName == null)
        {
            if (type == typeof(SceneObject) || type == typeof(object))
            {
                return obj;
            }

            if (type == typeof(Transform))
            {
                return obj.Transform;
            }

            var c = obj.GetComponent(type);
            if (c == null)
            {
                job.Error(site, $"{obj.Path} has no {type.Name} component");
            }

            return c;
        }

        var componentType = TypeRegistry.Find(typeName, typeof(Component), out var error);
        if (componentType == null)
        {
            job.Error(site, error!);
            return null;
        }

        // The named type must fit the field as well as exist: "Door:BoxCollider" for a Transform
        // field is refused here, before the object is searched.
        if (type != typeof(object) && type != typeof(Component) && !type.IsAssignableFrom(componentType))
        {
            job.Error(site, $"{typeName} is not a {type.Name}");
            return null;
        }

        var component = obj.GetComponent(componentType);
        if (component == null)
        {
            job.Error(site, $"{obj.Path} has no {typeName} component");
        }

        return component;
    }

    private static void ReadArray(JsonElement el, Type elementType, FieldSite site, LoadJob job, Action<object?> assign)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            job.Error(site, $"expected an array, got {Kind(el)}");
            return;
        }

        // The array gets its full length at once and is assigned before queued elements are filled
        // in; they land in the same array later. An element that fails keeps its default, so the
        // others stay at their own index.
        var array = Array.CreateInstance(elementType, el.GetArrayLength());
        var i = 0;
        foreach (var item in el.EnumerateArray())
        {
            // Each callback needs its own copy of the index. Capturing i would make queued
            // callbacks all write at the final count, past the end.
            var index = i++;
            Read(item, elementType, site.Element(index), job, v => array.SetValue(v, index));
        }

        assign(array);
    }

    private static void ReadList(JsonElement el, Type listType, FieldSite site, LoadJob job, Action<object?> assign)
    {
        if (el.ValueKind != JsonValueKind.Array)
        {
            job.Error(site, $"expected an array, got {Kind(el)}");
            return;
        }

        var elementType = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        var i = 0;
        foreach (var item in el.EnumerateArray())
        {
            var index = i++;
            // A placeholder is added first so that the slot exists whenever the callback runs, at
            // once or from the queue. Adding only on success would shift later elements after a
            // failure and break the order when references resolve late.
            list.Add(elementType.IsValueType ? Activator.CreateInstance(elementType) : null);
            Read(item, elementType, site.Element(index), job, v => list[index] = v);
        }

        assign(list);
    }

    private static void ReadDictionary(JsonElement el, Type dictType, FieldSite site, LoadJob job, Action<object?> assign)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            job.Error(site, $"expected an object, got {Kind(el)}");
            return;
        }

        var valueType = dictType.GetGenericArguments()[1];
        var dict = (IDictionary)Activator.CreateInstance(dictType)!;
        foreach (var p in el.EnumerateObject())
        {
            var key = p.Name;
            // A key is entered only when its value is assigned, so a value that fails leaves its
            // key out. If the JSON repeats a key, the later value replaces the earlier one.
            Read(p.Value, valueType, site.WithField($"{site.Field}.{key}"), job, v => dict[key] = v);
        }

        assign(dict);
    }

    private static void ReadPlainObject(JsonElement el, Type type, FieldSite site, LoadJob job, Action<object?> assign)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            job.Error(site, $"expected an object for {type.Name}, got {Kind(el)}");
            return;
        }

        var actual = type;
        // A "type" property lets content choose a subclass of the declared type, found by name
        // among types assignable to it. If the declared type has a content field called "type",
        // the property is that field's value and chooses nothing.
        if (el.TryGetProperty("type", out var typeEl) && !ContentFields.Of(type).ContainsKey("type"))
        {
            string? err = null;
            // err stays null when the property is not a string, and the general message below is
            // used then.
            var found = typeEl.ValueKind == JsonValueKind.String ? TypeRegistry.Find(typeEl.GetString()!, type, out err) : null;
            if (found == null)
            {
                job.Error(site, err ?? "\"type\" must be a type name");
                return;
            }

            actual = found;
        }

        object instance;
        try
        {
            // nonPublic lets a class keep its parameterless constructor private and still be built
            // from content.
            instance = Activator.CreateInstance(actual, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            job.Error(site, $"{actual.Name} has no parameterless constructor");
            return;
        }

        if (actual.IsValueType)
        {
            // A struct is set field by field on a boxed copy, then assigned once complete.
            SetFields(el, instance, site, job, skipType: actual != type);
            // Assigning copies the struct out of its box, so anything written to the box
            // afterwards would be lost. SetFields may just have queued references for it; queuing
            // the assignment after them lets the copy include them. A nested struct works the same
            // way, its own assignment being queued before the outer one.
            job.Deferred.Add(() => assign(instance));
            return;
        }

        // A class instance is shared by reference, so it can be assigned at once and still receive
        // its queued references later.
        SetFields(el, instance, site, job, skipType: actual != type);
        assign(instance);
    }

    /// <summary>Sets the fields named in <paramref name="el"/> on <paramref name="target"/>; unknown names are errors.</summary>
    public static void SetFields(JsonElement el, object target, FieldSite site, LoadJob job, bool skipType, IReadOnlySet<string>? skip = null)
    {
        // The lookup uses the runtime type, so fields of a chosen subclass are found too. A struct
        // must be passed already boxed and read back from that same box.
        var fields = ContentFields.Of(target.GetType());
        foreach (var p in el.EnumerateObject())
        {
            // Skipped names raise no error, unlike unknown ones.
            if ((skipType && p.Name == "type") || (skip != null && skip.Contains(p.Name)))
            {
                continue;
            }

            // Nested names are joined with dots for the messages: "speed" at the top level,
            // "stats.speed" inside a field "stats".
            var fieldSite = site.WithField(site.Field.Length == 0 ? p.Name : $"{site.Field}.{p.Name}");
            if (!fields.TryGetValue(p.Name, out var f))
            {
                job.Error(fieldSite, $"{target.GetType().Name} has no field \"{p.Name}\" that content can set");
                continue;
            }

            Read(p.Value, f.FieldType, fieldSite, job, v => f.SetValue(target, v));
        }
    }

    private static void ReadCallbackList(JsonElement el, FieldSite site, LoadJob job, Action<object?> assign)
    {
        var list = new SceneCallbackList();
        // The list is assigned before anything is checked, so after an error the field holds an
        // empty list rather than null. The queued actions below add their entries to this same
        // list.
        assign(list);
        if (el.ValueKind != JsonValueKind.Array)
        {
            job.Error(site, $"expected an array of callback entries, got {Kind(el)}");
            return;
        }

        if (site.Scope == null)
        {
            job.Error(site, "an asset cannot hold scene callbacks");
            return;
        }

        var i = 0;
        foreach (var entry in el.EnumerateArray())
        {
            var entrySite = site.Element(i++);
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("target", out var targetEl) || targetEl.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("method", out var methodEl) || methodEl.ValueKind != JsonValueKind.String)
            {
                job.Error(entrySite, "a callback entry is { \"target\": path, \"method\": name, \"arg\": optional value }");
                continue;
            }

            var hasArg = entry.TryGetProperty("arg", out var argEl);
            // The clone keeps the argument readable after its JSON document is disposed, which may
            // happen before the queued action runs.
            var argCopy = hasArg ? argEl.Clone() : default;
            var targetText = targetEl.GetString()!;
            var method = methodEl.GetString()!;
            // An unknown key is reported, but the entry is still queued with the keys that were
            // understood.
            foreach (var p in entry.EnumerateObject())
            {
                if (p.Name is not ("target" or "method" or "arg"))
                {
                    job.Error(entrySite, $"unknown key \"{p.Name}\" in a callback entry");
                }
            }

            job.Deferred.Add(() =>
            {
                // "Door" makes the scene object itself the target, while "Door:BoxCollider" makes
                // that component the target. The method is then looked for on the target's actual
                // type.
                var target = ResolveReference(targetText, targetText.Contains(':') ? typeof(Component) : typeof(SceneObject), entrySite, job);
                if (target == null)
                {
                    return;
                }

                var m = SceneCallbackList.FindMethod(target.GetType(), method, hasArg);
                if (m == null)
                {
                    job.Error(entrySite, hasArg
                        ? $"{target.GetType().Name} has no public operation {method} with one parameter"
                        : $"{target.GetType().Name} has no public operation {method} without parameters");
                    return;
                }

                object? arg = null;
                if (hasArg)
                {
                    var paramType = m.GetParameters()[0].ParameterType;
                    // Success needs its own flag because null can be a valid argument, for
                    // instance for a string parameter.
                    var ok = false;
                    // Scene references are resolved directly here. Read would only queue them, and
                    // the argument would still be missing when AddEntry is called below.
                    if (paramType == typeof(SceneObject) || paramType == typeof(Transform) || typeof(Component).IsAssignableFrom(paramType))
                    {
                        if (argCopy.ValueKind == JsonValueKind.String)
                        {
                            arg = ResolveReference(argCopy.GetString()!, paramType, entrySite, job);
                            ok = arg != null;
                        }
                        else
                        {
                            job.Error(entrySite, $"{method} takes {paramType.Name}: give a scene path");
                        }
                    }
                    else
                    {
                        // Comparing error counts catches a partly failed argument. For an int[]
                        // parameter given [1, "x"], Read reports the second element yet still
                        // assigns the array, so ok alone would let the entry through.
                        var before = job.Errors.Count;
                        Read(argCopy, paramType, entrySite with { Field = entrySite.Field + ".arg" }, job, v =>
                        {
                            arg = v;
                            ok = true;
                        });
                        ok = ok && job.Errors.Count == before;
                    }

                    if (!ok)
                    {
                        return;
                    }
                }

                // An ArgumentException from AddEntry becomes a content error at this entry, so it
                // does not stop the remaining queued actions.
                try
                {
                    list.AddEntry(target, method, arg, hasArg);
                }
                catch (ArgumentException e)
                {
                    job.Error(entrySite, e.Message);
                }
            });
        }
    }

    internal static string Kind(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a bool",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => el.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages short: text over 60 characters is cut to its first 57 plus "...", which makes
    /// 60 again.
    /// </summary>
    internal static string Show(JsonElement el)
    {
        var raw = el.GetRawText();
        return raw.Length > 60 ? raw[..57] + "..." : raw;
    }
}
