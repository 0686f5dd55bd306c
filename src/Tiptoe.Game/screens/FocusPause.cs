using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// Pauses a level when the window loses focus, by pressing the level's pause button, so nothing is
/// lost while the player is away. A pause button that cannot be pressed now (hidden, switched off,
/// or under an end screen) is left alone.
/// </summary>
public class FocusPause : Behaviour
{
    [Editable]
    private Button _pauseButton = null!;

    private Action<bool>? _onFocus;

    protected override void OnEnable()
    {
        _onFocus ??= OnFocusChanged;
        Application.FocusChanged.Add(_onFocus);
    }

    protected override void OnDisable() => Application.FocusChanged.Remove(_onFocus!);

    private void OnFocusChanged(bool focused)
    {
        if (!focused && (GameLoop.Current?.FindSystem<UiSystem>()?.IsReachable(_pauseButton) ?? false))
        {
            _pauseButton.Click();
        }
    }
}
