using Tiptoe.Engine.Loop;

namespace Tiptoe.Engine.Controls;

/// <summary>Ends each frame's key and button presses after the late updates.</summary>
public sealed class InputFrameEnd : EngineSystem
{
    /// <summary>Runs after every other system's late update, so all of them still see the frame's presses.</summary>
    public override int Order => int.MaxValue;

    public override void LateUpdate() => Input.EndFrame();
}
