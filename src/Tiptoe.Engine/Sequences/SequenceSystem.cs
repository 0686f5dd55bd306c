/*
 * Advances the registered directors by the frame's game-time delta, each inside its own try, so an
 * exception from one is logged and does not stop the others from being stepped. A director is
 * stepped only between its Add and its Remove, or until Shutdown clears the list.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Sequences;

/// <summary>Steps the playing directors once per frame in game time, after the animators (so sequences win over them).</summary>
public sealed class SequenceSystem : EngineSystem
{
    private readonly UpdateList<SequenceDirector> _directors = new();

    public override int Order => 200;

    internal void Add(SequenceDirector d) => _directors.Add(d);

    internal void Remove(SequenceDirector d) => _directors.Remove(d);

    public override void Update() => _directors.ForEach(static (d, dt) => StepOne(d, dt), Time.FrameDeltaTime);

    public override void Shutdown() => _directors.Clear();

    private static void StepOne(SequenceDirector d, float dt)
    {
        try
        {
            d.Step(dt);
        }
        catch (Exception e)
        {
            Log.Error($"Exception in the sequence director of {(d.IsDestroyed ? "(destroyed)" : d.SceneObject.Path)}: {e}");
        }
    }
}
