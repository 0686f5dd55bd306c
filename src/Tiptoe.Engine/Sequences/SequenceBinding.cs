using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Sequences;

/// <summary>
/// Scene content on a director: what a track name (or an object argument of a signal) stands for in
/// this scene. <c>{ "name": "Pro", "target": "/Pro", "component": "/Pro:CutSceneHelper" }</c>.
/// </summary>
public sealed class SequenceBinding
{
    public string name = string.Empty;

    /// <summary>The object the track moves, poses or switches.</summary>
    public SceneObject? target;

    /// <summary>The component a signal or audio track calls; when empty, the track finds one on <see cref="target"/>.</summary>
    public Component? component;

    /// <summary>An asset handed to a signal whose operation takes one (a material, say).</summary>
    public Asset? asset;

    /// <summary>The bound object: <see cref="target"/>, else the object of <see cref="component"/>.</summary>
    public SceneObject? Object => target ?? (component is { IsDestroyed: false } c ? c.SceneObject : null);
}
