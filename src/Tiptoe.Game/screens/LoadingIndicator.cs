using Tiptoe.Engine.Content;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;
using Time = Tiptoe.Engine.Loop.Time;

/// <summary>A row of dots that light up one after another in real time while something loads.</summary>
public class LoadingIndicator : Behaviour
{
    [Editable]
    private List<Image> _dots = new();

    /// <summary>Seconds for the light to travel along the whole row.</summary>
    [Editable]
    private float _period = 1.2f;

    [Editable]
    private float _dimAlpha = 0.25f;

    protected override void OnUpdate()
    {
        if (_dots.Count == 0 || _period <= 0f)
        {
            return;
        }

        var phase = (float)(Time.UnscaledElapsed % _period) / _period * _dots.Count;
        for (var i = 0; i < _dots.Count; i++)
        {
            // Each dot is brightest when the phase passes it and fades over the next dot's turn.
            var distance = (phase - i + _dots.Count) % _dots.Count;
            var light = distance < 1f ? 1f - distance : 0f;
            var c = _dots[i].color;
            _dots[i].color = c.WithAlpha(_dimAlpha + ((1f - _dimAlpha) * light));
            _dots[i].Transform.LocalScale = System.Numerics.Vector3.One * (0.8f + (0.35f * light));
        }
    }
}
