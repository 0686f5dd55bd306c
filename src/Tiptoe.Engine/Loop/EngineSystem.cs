namespace Tiptoe.Engine.Loop;

/// <summary>
/// A part of the engine that runs at fixed points of every frame (physics, tweens, animation, audio).
/// Systems are made on demand with <see cref="GameLoop.GetSystem{T}"/> and run in ascending <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Where the system runs among the others of the same phase; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Once per fixed step, after the fixed updates and the routines waiting for the step.</summary>
    public virtual void FixedStep(float dt)
    {
    }

    /// <summary>Once per frame, after the updates and the routines waiting for time or a frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>Once per frame, after the late updates and before destruction.</summary>
    public virtual void LateUpdate()
    {
    }

    /// <summary>After a scene has been activated.</summary>
    public virtual void SceneActivated(Scenes.Scene scene)
    {
    }

    /// <summary>When the loop is disposed.</summary>
    public virtual void Shutdown()
    {
    }
}
