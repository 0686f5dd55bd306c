using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Makes the demo scene's sprite beat: its size and brightness swell and fall back. Stands in for the
/// pulsing marker of the screens in the window's drawing check.
/// </summary>
public sealed class DemoPulse : Behaviour
{
    /// <summary>Beats per second.</summary>
    public float frequency = 1.2f;

    /// <summary>How much bigger it gets at the top of a beat, as a fraction.</summary>
    public float amount = 0.2f;

    private SpriteRenderer? _sprite;
    private Vector2 _size;

    protected override void OnStart()
    {
        _sprite = GetComponent<SpriteRenderer>();
        _size = _sprite.size;
    }

    protected override void OnUpdate()
    {
        var beat = 0.5f + (0.5f * MathF.Sin((float)(Time.Elapsed * frequency * Math.Tau)));
        _sprite!.size = _size * (1f + (amount * beat));
        _sprite.color = _sprite.color.WithAlpha(0.75f + (0.25f * beat));
    }
}
