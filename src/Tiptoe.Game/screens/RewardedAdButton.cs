using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>Lets its button be pressed only while a rewarded advertisement is ready to show, so a press always shows one.</summary>
public class RewardedAdButton : Behaviour
{
    [Editable]
    private Button _button = null!;

    protected override void OnEnable() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh() => _button.interactable = AdManager.RewardedAdIsLoaded();
}
