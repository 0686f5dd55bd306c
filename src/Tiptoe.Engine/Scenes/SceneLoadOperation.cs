namespace Tiptoe.Engine.Scenes;

/// <summary>A background scene load whose switch can be held back until <see cref="AllowActivation"/> is set.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex, bool allowActivation)
    {
        BuildIndex = buildIndex;
        AllowActivation = allowActivation;
    }

    public int BuildIndex { get; }

    /// <summary>When true, the loaded scene replaces the others at the next scene-activation point of a frame.</summary>
    public bool AllowActivation { get; set; }

    /// <summary>0.9 while loaded and held back, 1 once activated (as the player sees a loading bar).</summary>
    public float Progress => IsDone ? 1f : (Scene != null ? 0.9f : 0f);

    /// <summary>Whether the new scene has been activated.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Whether the load failed (its errors were logged); a failed load never activates.</summary>
    public bool Failed { get; internal set; }

    internal Scene? Scene { get; set; }
}
