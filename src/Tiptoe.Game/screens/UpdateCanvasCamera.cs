using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>Switches on the camera of its object at start (the screen's camera is left off in the scene).</summary>
public class UpdateCanvasCamera : Behaviour
{
    protected override void OnStart() => GetComponent<Camera>().Enabled = true;
}
