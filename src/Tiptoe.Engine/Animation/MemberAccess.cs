using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tiptoe.Engine.Animation;

/// <summary>
/// Compiled getters and setters of a public field or property reached through a dotted member path
/// ("intensity", "material.color"), made once per type, path and value type and cached, so that
/// animation and tweens can drive properties of types they do not know without allocating per call.
/// </summary>
/// <remarks>
/// Every member but the last must be of a reference type; when one of them is null at run time the
/// getter answers the default value and the setter does nothing. Names match exactly first, then
/// ignoring case.
/// </remarks>
public static class MemberAccess
{
    private static readonly ConcurrentDictionary<(Type Type, string Path, Type Value), object> Cache = new();

    /// <summary>Finds the member chain <paramref name="path"/> of <paramref name="type"/> with a value of type <typeparamref name="T"/>.</summary>
    /// <returns>The accessor, or null with <paramref name="error"/> saying why.</returns>
    public static MemberAccessor<T>? Find<T>(Type type, string path, out string error)
    {
        error = string.Empty;
        if (Cache.TryGetValue((type, path, typeof(T)), out var cached))
        {
            return (MemberAccessor<T>)cached;
        }

        var accessor = Build<T>(type, path, out error);
        if (accessor != null)
        {
            Cache.TryAdd((type, path, typeof(T)), accessor);
        }

        return accessor;
    }

    /// <summary>The type of the last member of <paramref name="path"/> on <paramref name="type"/>, or null when the path names nothing.</summary>
    public static Type? MemberType(Type type, string path)
    {
        var t = type;
        foreach (var part in path.Split('.'))
        {
            var m = FindMember(t, part);
            if (m == null)
            {
                return null;
            }

            t = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
        }

        return t;
    }

    private static MemberAccessor<T>? Build<T>(Type type, string path, out string error)
    {
        error = string.Empty;
        var parts = path.Split('.');
        var currentType = type;
        MemberInfo? last = null;
        for (var i = 0; i < parts.Length; i++)
        {
            var m = FindMember(currentType, parts[i]);
            if (m == null)
            {
                error = $"{currentType.Name} has no public field or property '{parts[i]}'";
                return null;
            }

            var memberType = m is FieldInfo fi ? fi.FieldType : ((PropertyInfo)m).PropertyType;
            if (i < parts.Length - 1 && memberType.IsValueType)
            {
                error = $"{currentType.Name}.{parts[i]} is a value; only the last member of a path can be animated";
                return null;
            }

            last = m;
            currentType = memberType;
        }

        if (!IsConvertible(currentType, typeof(T)))
        {
            error = $"{type.Name}.{path} is {currentType.Name}, not {typeof(T).Name}";
            return null;
        }

        var canWrite = last is FieldInfo { IsInitOnly: false, IsLiteral: false } || (last is PropertyInfo p && p.SetMethod is { IsPublic: true });
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var (getter, setter) = Compile<T>(type, parts, target, value, currentType, canWrite);
        return new MemberAccessor<T>(currentType, getter, setter);
    }

    private static (Func<object, T> Get, Action<object, T>? Set) Compile<T>(Type type, string[] parts, ParameterExpression target, ParameterExpression value, Type lastType, bool canWrite)
    {
        // Walk the chain once for the getter and once for the setter, each guarding every reference on the way.
        var get = Walk(type, parts, target, last => Expression.Convert(last, typeof(T)), Expression.Default(typeof(T)));
        var getter = Expression.Lambda<Func<object, T>>(get, target).Compile();
        if (!canWrite)
        {
            return (getter, null);
        }

        var set = Walk(type, parts, target, last => Expression.Assign(last, Expression.Convert(value, lastType)), Expression.Empty(), asVoid: true);
        var setter = Expression.Lambda<Action<object, T>>(set, target, value).Compile();
        return (getter, setter);
    }

    private static Expression Walk(Type type, string[] parts, ParameterExpression target, Func<Expression, Expression> atEnd, Expression whenNull, bool asVoid = false)
    {
        Expression current = Expression.Convert(target, type);
        var currentType = type;
        var variables = new List<ParameterExpression>();
        var guards = new List<(ParameterExpression Var, Expression Value)>();
        for (var i = 0; i < parts.Length - 1; i++)
        {
            var m = FindMember(currentType, parts[i])!;
            var mt = m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;
            var v = Expression.Variable(mt, "m" + i);
            variables.Add(v);
            guards.Add((v, Expression.MakeMemberAccess(current, m)));
            current = v;
            currentType = mt;
        }

        var lastMember = FindMember(currentType, parts[^1])!;
        Expression body = atEnd(Expression.MakeMemberAccess(current, lastMember));
        if (asVoid)
        {
            body = Expression.Block(typeof(void), body);
        }

        for (var i = guards.Count - 1; i >= 0; i--)
        {
            var (v, val) = guards[i];
            body = Expression.Block(
                asVoid ? typeof(void) : body.Type,
                Expression.Assign(v, val),
                Expression.Condition(Expression.Equal(v, Expression.Constant(null, v.Type)), whenNull, body, asVoid ? typeof(void) : body.Type));
        }

        return variables.Count == 0 ? body : Expression.Block(asVoid ? typeof(void) : body.Type, variables, body);
    }

    private static bool IsConvertible(Type from, Type to) =>
        from == to || (IsNumber(from) && IsNumber(to));

    private static bool IsNumber(Type t) => t == typeof(float) || t == typeof(double) || t == typeof(int);

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;
        return (MemberInfo?)type.GetField(name, Flags)
            ?? (MemberInfo?)type.GetProperty(name, Flags)
            ?? (MemberInfo?)type.GetField(name, Flags | BindingFlags.IgnoreCase)
            ?? type.GetProperty(name, Flags | BindingFlags.IgnoreCase);
    }
}
