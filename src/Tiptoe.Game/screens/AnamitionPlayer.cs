using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>Puts its object's animator straight into one state at start.</summary>
public class AnamitionPlayer : Behaviour
{
    [Editable]
    private string _stateName = string.Empty;

    protected override void OnStart() => GetComponent<Animator>().Play(_stateName);
}
