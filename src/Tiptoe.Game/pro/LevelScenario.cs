using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>The Pro's route: the interaction targets in visiting order, served round and round for as long as the level runs.</summary>
public class LevelScenario : Behaviour
{
    [Editable]
    private InteractionObject[] _interactionTargets = Array.Empty<InteractionObject>();

    private int _currentTargetIndex;

    /// <summary>The target due now; the next call returns the one after it, and the last is followed by the first.</summary>
    public InteractionObject GetNextTarget()
    {
        var target = _interactionTargets[_currentTargetIndex];
        _currentTargetIndex = (_currentTargetIndex + 1) % _interactionTargets.Length;
        return target;
    }
}
