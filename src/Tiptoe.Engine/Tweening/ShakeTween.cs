using System.Numerics;
using Tiptoe.Engine.Numerics;

namespace Tiptoe.Engine.Tweening;

/// <summary>
/// A shake of a vector (a scale or a position): it swings between random offsets around its start value,
/// as many as the vibrations ask per second, and comes to rest on the start value at the end.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3[] _points;
    private Vector3 _origin;

    /// <param name="get">Reads the shaken value.</param>
    /// <param name="set">Writes the shaken value.</param>
    /// <param name="duration">Seconds the shake lasts.</param>
    /// <param name="strength">The largest offset on each axis.</param>
    /// <param name="vibrato">Swings per second.</param>
    /// <param name="randomness">Degrees (0 to 180) by which each swing's direction may turn away from straight back and forth.</param>
    /// <param name="fadeOut">Whether the swings shrink to nothing by the end.</param>
    /// <param name="random">The source of the swings' directions.</param>
    internal ShakeTween(Func<Vector3> get, Action<Vector3> set, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomSource random)
        : base(duration)
    {
        _get = get;
        _set = set;
        Ease = Ease.Linear;
        var swings = Math.Max(2, (int)(Math.Max(1, vibrato) * Math.Max(0.1f, duration)));
        _points = new Vector3[swings + 1];
        var spread = Math.Clamp(randomness, 0f, 180f);
        for (var i = 0; i < swings; i++)
        {
            var size = fadeOut ? (float)(swings - i) / swings : 1f;
            var offset = ((i & 1) == 0 ? strength : -strength) * size;
            if (spread > 0f)
            {
                var turn = Mathx.Euler(random.Range(-spread, spread), random.Range(-spread, spread), random.Range(-spread, spread));
                offset = Vector3.Transform(offset, turn);
            }

            _points[i] = offset;
        }

        _points[swings] = Vector3.Zero;
    }

    private protected override void Capture() => _origin = _get();

    private protected override void Apply(float progress)
    {
        var along = Eased(progress) * (_points.Length);
        var i = Math.Min((int)along, _points.Length - 1);
        var from = i == 0 ? Vector3.Zero : _points[i - 1];
        _set(_origin + Vector3.Lerp(from, _points[i], Math.Clamp(along - i, 0f, 1f)));
    }
}
