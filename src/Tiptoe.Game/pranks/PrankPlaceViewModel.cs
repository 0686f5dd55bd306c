using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

#pragma warning disable CS0169, CS0414 // filled in with the behaviour

/// <summary>Runs the prank place screen: opens the item choice, fills the bar, sets the prank.</summary>
public class PrankPlaceViewModel : Behaviour
{
    private Inventory _inventory = null!;
    private PlayerBehaviour _playerBehaviour = null!;
    private PrankPlace? _prankPlace;

    [Editable]
    private PrankPlaceView _view = null!;

    public void Initialize()
    {
    }
}
