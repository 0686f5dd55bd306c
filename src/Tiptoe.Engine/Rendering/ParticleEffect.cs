using System.Numerics;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Rendering;

/// <summary>
/// Emits coloured quads or spheres from its object while it is active and enabled: they fly out
/// around the object's up axis, fall with gravity, fade from the start to the end colour and die.
/// Particles live in a fixed array of <see cref="maxParticles"/>; the host reads <see cref="Particles"/>.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private RandomSource _random = new(1);

    /// <summary>Particles emitted per second.</summary>
    public float rate = 20f;

    /// <summary>Particles emitted at once when the effect starts.</summary>
    public int burst;

    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 1f;

    /// <summary>Launch speed in world units per second.</summary>
    public float speed = 2f;

    /// <summary>Half-angle of the launch cone around the object's up axis, in degrees (180 launches every way).</summary>
    public float spread = 25f;

    /// <summary>Width of a particle at birth and at death, in world units.</summary>
    public float size = 0.1f;

    public float endSize = 0.05f;

    public Color startColor = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Multiplies the world's gravity of 9.81 units per second squared downwards.</summary>
    public float gravity = 1f;

    /// <summary>Seconds of emission after starting; 0 emits for as long as the effect is active.</summary>
    public float duration;

    public ParticleShape shape = ParticleShape.Quad;

    /// <summary>Most particles alive at once; the array is made once at this size.</summary>
    public int maxParticles = 200;

    /// <summary>Seed of the effect's own random source, so runs repeat exactly.</summary>
    public int seed = 1;

    /// <summary>The live particles. Do not keep the span past the frame.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Number of live particles.</summary>
    public int Count => _count;

    /// <summary>Whether it is still emitting.</summary>
    public bool IsEmitting => IsActiveAndEnabled && (duration <= 0f || _playTime < duration);

    /// <summary>Starts emitting afresh: old particles go, the burst comes out.</summary>
    public void Restart()
    {
        _count = 0;
        _emitDebt = 0f;
        _playTime = 0f;
        _random.Reseed(seed);
        EnsureArray();

        for (var i = 0; i < burst; i++)
        {
            Emit();
        }
    }

    /// <summary>Ages, moves and emits the particles by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        var fall = new Vector3(0f, -9.81f * gravity * dt, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter to the drawing.
                _particles[i] = _particles[--_count];
                continue;
            }

            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            var t = p.Lifetime > 0f ? p.Age / p.Lifetime : 1f;
            p.Size = size + ((endSize - size) * t);
            p.Color = Color.Lerp(startColor, endColor, t);
            i++;
        }

        if (duration > 0f && _playTime >= duration)
        {
            return;
        }

        _playTime += dt;
        _emitDebt += rate * dt;
        while (_emitDebt >= 1f)
        {
            _emitDebt -= 1f;
            Emit();
        }
    }

    private void EnsureArray()
    {
        if (_particles.Length != Math.Max(0, maxParticles))
        {
            _particles = new Particle[Math.Max(0, maxParticles)];
        }
    }

    private void Emit()
    {
        if (_count >= _particles.Length || lifetime <= 0f)
        {
            return;
        }

        // A direction in the cone: pick the angle from the axis, then the turn around it.
        var cosMax = MathF.Cos(Math.Clamp(spread, 0f, 180f) * Mathx.Deg2Rad);
        var cos = 1f - (_random.Value() * (1f - cosMax));
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - (cos * cos)));
        var turn = _random.Value() * MathF.Tau;
        var local = new Vector3(sin * MathF.Cos(turn), cos, sin * MathF.Sin(turn));
        ref var p = ref _particles[_count++];
        p.Position = Transform.Position;
        p.Velocity = Vector3.Transform(local, Transform.Rotation) * speed;
        p.Age = 0f;
        p.Lifetime = lifetime;
        p.Size = size;
        p.Color = startColor;
    }

    /// <summary>Makes the particle array when the scene is activated rather than when the effect first shows.</summary>
    internal override void Preload() => EnsureArray();

    protected override void OnEnable()
    {
        Restart();
        GameLoop.Current?.GetSystem<ParticleSimulation>().Add(this);
    }

    protected override void OnDisable()
    {
        _count = 0;
        GameLoop.Current?.FindSystem<ParticleSimulation>()?.Remove(this);
    }
}
