namespace Tiptoe.Engine.Tweening;

/// <summary>A tween of a value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;

    internal ValueTween(Func<T> get, Action<T> set, T to, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _get = get;
        _set = set;
        _lerp = lerp;
        EndValue = to;
    }

    /// <summary>The value the tween started from (taken when it first ran).</summary>
    public T StartValue => _from;

    public T EndValue { get; }

    private protected override void Capture() => _from = _get();

    private protected override void Apply(float progress) => _set(_lerp(_from, EndValue, Eased(progress)));
}
