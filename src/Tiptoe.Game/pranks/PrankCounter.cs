using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Counts the level's finished prank cutscenes. Every count tells the counter view; the count that
/// reaches the number of pranks broadcasts "win", once.
/// </summary>
public class PrankCounter : Behaviour
{
    public readonly CallbackList onPrankFinishedEvent = new();

    /// <summary>Every prank of the level, each listed once.</summary>
    [Editable]
    private Prank[] _pranks = Array.Empty<Prank>();

    private int _prankCounter;

    public int SuccesPrankCount => _prankCounter;

    public int PranksCount => _pranks.Length;

    protected override void OnStart()
    {
        foreach (var prank in _pranks)
        {
            prank.OnCutsceneFinishEvent += CountPranks;
        }
    }

    private void CountPranks()
    {
        _prankCounter++;
        onPrankFinishedEvent.Invoke();

        // Equality, not at-least: later counts must not win again.
        if (_prankCounter == _pranks.Length)
        {
            Messenger.Broadcast(GameEvents.win);
        }
    }
}
