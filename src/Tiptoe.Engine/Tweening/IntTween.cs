namespace Tiptoe.Engine.Tweening;

/// <summary>A tween of a whole number: the setter is called with each new whole value as the count moves on, and with the end value last.</summary>
public sealed class IntTween : Tween
{
    private readonly Func<int>? _get;
    private readonly Action<int> _set;
    private int _from;
    private int _last;
    private bool _hasLast;

    internal IntTween(Func<int>? get, int from, int to, Action<int> set, float duration)
        : base(duration)
    {
        _get = get;
        _from = from;
        _set = set;
        EndValue = to;
    }

    public int StartValue => _from;

    public int EndValue { get; }

    private protected override void Capture()
    {
        if (_get != null)
        {
            _from = _get();
        }
    }

    private protected override void Apply(float progress)
    {
        var value = (int)System.Math.Round(_from + ((double)(EndValue - _from) * Eased(progress)));
        if (_hasLast && value == _last)
        {
            return;
        }

        _hasLast = true;
        _last = value;
        _set(value);
    }
}
