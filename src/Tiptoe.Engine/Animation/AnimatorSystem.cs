/*
 * Holds the list of running animators and, on each Update, steps them with the time step their
 * update mode selects. Each step has its own try block, so an exception from one animator is
 * logged and the others still get their turn.
 */
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Animation;

/// <summary>Steps every enabled animator once per frame, after the updates, routines and tweens.</summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly UpdateList<Animator> _animators = new();

    public override int Order => 100;

    /// <summary>How many animators are running.</summary>
    public int Count => _animators.Count;

    internal void Add(Animator a) => _animators.Add(a);

    internal void Remove(Animator a) => _animators.Remove(a);

    public override void Update() => _animators.ForEach(static (a, _) => StepOne(a), 0);

    public override void Shutdown() => _animators.Clear();

    private static void StepOne(Animator a)
    {
        try
        {
            a.Step(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);
        }
        catch (Exception e)
        {
            // A destroyed animator is logged under a fixed label, so its scene object's path is
            // not read.
            Log.Error($"Exception in the animator of {(a.IsDestroyed ? "(destroyed)" : a.SceneObject.Path)}: {e}");
        }
    }
}
