/*
 * Tests particle emission, ageing, movement and clearing by running a test world in fixed steps of
 * 0.1 s. Effects are built through one helper that configures them while their object is inactive.
 * Expected counts and values follow from the rate, the lifetime and the time simulated.
 */
using System.Numerics;
using Tiptoe.Engine.Numerics;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tests.Rendering;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var obj = SceneObject.Create("Sparks");
        // Switched off during setup so that the component first becomes active with its final
        // settings; otherwise it could start with the default rate and burst.
        obj.SetActive(false);
        var effect = obj.AddComponent<ParticleEffect>();
        setup(effect);
        obj.SetActive(true);
        return effect;
    }

    [Fact]
    public void EmitsAtItsRate_UpToItsCapacity_AndParticlesDieAtTheirLifetime()
    {
        var effect = Effect(e =>
        {
            e.rate = 10f;
            e.lifetime = 0.35f;
            e.maxParticles = 3;
        });

        // At 10 per second, a step of 0.1 s yields one particle, so two steps yield two.
        _world.Frames(2, 0.1f);
        Assert.Equal(2, effect.Count);

        _world.Frames(2, 0.1f);
        // Four emitted, the first one 0.4 s old is gone; at most three live at once.
        Assert.Equal(3, effect.Count);
        Assert.All(effect.Particles.ToArray(), p => Assert.True(p.Age < 0.35f));
    }

    [Fact]
    public void Particles_FallWithGravity_AndFadeTowardsTheEndColour()
    {
        var effect = Effect(e =>
        {
            e.rate = 0f;
            e.burst = 1;
            e.speed = 0f;
            e.lifetime = 1f;
            e.startColor = new Color(1, 0, 0, 1);
            e.endColor = new Color(0, 0, 1, 0);
        });
        effect.Transform.Position = new Vector3(0, 5, 0);

        _world.Frames(5, 0.1f);

        var p = effect.Particles[0];
        Assert.True(p.Position.Y < 5f);
        // After 0.5 s the speed is 9.81 * 0.5 downwards, and at half the 1 s lifetime red and
        // alpha are both halfway from 1 to 0.
        Assert.Equal(-9.81f * 0.5f, p.Velocity.Y, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
    }

    [Fact]
    public void Deactivating_ClearsTheParticles_AndADurationEndsEmission()
    {
        var effect = Effect(e =>
        {
            e.rate = 10f;
            e.lifetime = 10f;
            e.duration = 0.3f;
        });

        // One second is simulated, but emission stops after 0.3 s, which makes three particles;
        // the 10 s lifetime keeps them from dying before the count.
        _world.Frames(10, 0.1f);
        Assert.Equal(3, effect.Count);
        Assert.False(effect.IsEmitting);

        effect.SceneObject.SetActive(false);
        Assert.Equal(0, effect.Count);
        _world.Frames(1, 0.1f);
        Assert.Equal(0, effect.Count);
    }

    [Fact]
    public void LaunchDirections_StayInsideTheSpreadCone()
    {
        var effect = Effect(e =>
        {
            e.rate = 0f;
            e.burst = 50;
            e.spread = 20f;
            e.speed = 1f;
            e.gravity = 0f;
        });

        foreach (var p in effect.Particles)
        {
            // Rounding can push the dot product just past 1, where Acos gives NaN, hence the
            // clamp. The factor turns radians into degrees, and 0.01 degrees is left for rounding.
            var angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * 57.29578f;
            Assert.InRange(angle, 0f, 20.01f);
        }
    }
}
