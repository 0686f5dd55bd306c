using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The pause screen: while its object is active the game's time stands still; hiding it always
/// brings back normal time, whatever the time scale was before.
/// </summary>
public class PauseWindow : Behaviour
{
    protected override void OnEnable() => Time.TimeScale = 0f;

    protected override void OnDisable() => Time.TimeScale = 1f;
}
