using System.Collections;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

/// <summary>
/// The second tutorial level's guide: markers lead to the first item, its prank place, the second
/// item and its place; after the first prank the Pro sets off.
/// </summary>
public class TutorialSecondLevel : Behaviour
{
    private const float FRIDGE_TIME = 10f;
    private const float PRO_START_DELAY = 4f;

    [Editable]
    private PickableItem[] _pickableItems = Array.Empty<PickableItem>();

    [Editable]
    private PrankPlace[] _prankPlaces = Array.Empty<PrankPlace>();

    [Editable]
    private SceneObject[] _arrows = Array.Empty<SceneObject>();

    [Editable]
    private InteractionObject _fridge = null!;

    [Editable]
    private ProBehaviour _pro = null!;

    protected override void OnStart()
    {
        _arrows[0].SetActive(true);
        _pickableItems[0].onDisableEvent.Add(OnFirstItemTaken);
    }

    private void OnFirstItemTaken()
    {
        _arrows[0].SetActive(false);
        _arrows[1].SetActive(true);
        _prankPlaces[0].onPrankSetEvent.Add(OnFirstPrankSet);
    }

    private void OnFirstPrankSet()
    {
        _arrows[1].SetActive(false);
        if (_pickableItems[1].SceneObject.ActiveSelf)
        {
            _arrows[2].SetActive(true);
            _pickableItems[1].onDisableEvent.Add(OnSecondItemTaken);
        }
        else if (_prankPlaces[1].SceneObject.ActiveSelf)
        {
            OnSecondItemTaken();
        }

        _fridge.InteractionTime = FRIDGE_TIME;
        StartRoutine(StartProWithDelay());
    }

    private void OnSecondItemTaken()
    {
        _arrows[2].SetActive(false);
        _arrows[3].SetActive(true);
        _prankPlaces[1].onPrankSetEvent.Add(() => _arrows[3].SetActive(false));
    }

    private IEnumerator StartProWithDelay()
    {
        yield return new WaitForSeconds(PRO_START_DELAY);

        // As in the first tutorial: never pull the Pro out of a chase, a catch, a cutscene or the win.
        if (Tutorail.CanRelease(_pro))
        {
            _pro.GoToNextTarget();
        }
    }
}
