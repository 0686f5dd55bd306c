using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>The prank counter text: finished pranks out of the level's pranks, such as 1/3.</summary>
public class PrankView : Behaviour
{
    [Editable]
    private Text _textCounter = null!;

    [Editable]
    private PrankCounter _prankCounter = null!;

    protected override void OnStart()
    {
        _prankCounter.onPrankFinishedEvent.Add(UpdateView);
        UpdateView();
    }

    private void UpdateView()
    {
        _textCounter.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{_prankCounter.SuccesPrankCount}/{_prankCounter.PranksCount}");
    }
}
