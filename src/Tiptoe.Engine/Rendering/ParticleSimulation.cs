using Tiptoe.Engine.Collections;
using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Rendering;

/// <summary>Moves every running <see cref="ParticleEffect"/> once per frame by the scaled frame time.</summary>
public sealed class ParticleSimulation : EngineSystem
{
    private readonly RemovableList<ParticleEffect> _effects = new();

    /// <summary>The running effects.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public override void Update()
    {
        var dt = Time.FrameDeltaTime;
        for (var i = 0; i < _effects.Count; i++)
        {
            _effects[i].Simulate(dt);
        }
    }

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);
}
