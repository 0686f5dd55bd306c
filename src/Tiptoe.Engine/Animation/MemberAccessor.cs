namespace Tiptoe.Engine.Animation;

/// <summary>A compiled getter and setter of one member path of one type; see <see cref="MemberAccess"/>.</summary>
public sealed class MemberAccessor<T>
{
    private readonly Func<object, T> _get;
    private readonly Action<object, T>? _set;

    internal MemberAccessor(Type memberType, Func<object, T> get, Action<object, T>? set)
    {
        MemberType = memberType;
        _get = get;
        _set = set;
    }

    /// <summary>The declared type of the member (it may be a number type other than <typeparamref name="T"/>).</summary>
    public Type MemberType { get; }

    /// <summary>Whether the member can be written.</summary>
    public bool CanWrite => _set != null;

    public T Get(object target) => _get(target);

    /// <summary>Writes the member; does nothing for a read-only one.</summary>
    public void Set(object target, T value) => _set?.Invoke(target, value);
}
