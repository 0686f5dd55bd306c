using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tweening;

/// <summary>
/// A guide marker that bobs up and down and pulses between two colours while it is shown.
/// </summary>
public class CircleAnimation : Behaviour
{
    [Editable]
    private Color _startColor = Color.White;

    [Editable]
    private Color _endColor = Color.White;

    /// <summary>How far above its resting height the marker rises; kept as authored, so a marker that blinks does not climb.</summary>
    [Editable]
    private float _upPosition;

    [Editable]
    private float _duration = 1f;

    private float _lowPosition;
    private SpriteRenderer? _renderer;

    protected override void OnEnable()
    {
        _lowPosition = Transform.Position.Y;
        var upper = _lowPosition + _upPosition;
        _renderer = GetComponent<SpriteRenderer>();
        Tweens.Sequence()
            .Append(Transform.TweenHeight(upper, _duration).SetEase(Ease.Linear))
            .Append(Transform.TweenHeight(_lowPosition, _duration).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetLink(SceneObject);
        Tweens.Sequence()
            .Append(Tweens.Colour(_renderer, _endColor, _duration).SetEase(Ease.Linear))
            .Append(Tweens.Colour(_renderer, _startColor, _duration).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetLink(SceneObject);
    }

    /// <summary>Stops where it is, then puts the marker back at rest, so the next showing starts from the same height and colour.</summary>
    protected override void OnDisable()
    {
        Tweens.Kill(SceneObject);
        var p = Transform.Position;
        Transform.Position = p with { Y = _lowPosition };
        if (_renderer != null)
        {
            _renderer.color = _startColor;
        }
    }
}
