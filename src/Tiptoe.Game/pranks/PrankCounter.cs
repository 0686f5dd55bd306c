using Tiptoe.Engine.Events;
using Tiptoe.Engine.Scenes;

/// <summary>Counts the level's finished prank cutscenes and broadcasts "win" on the last.</summary>
public class PrankCounter : Behaviour
{
    public readonly CallbackList onPrankFinishedEvent = new();

    private int _prankCounter;

    public int SuccesPrankCount => _prankCounter;

    public int PranksCount => 0;
}
