using System.Collections;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Runs the prank place screen from the player's object: opens the item choice when the player comes
/// to rest in a prank place, starts the attempt for the chosen item and fills the progress bar; the
/// right item is used up and sets the prank, a wrong one brings the choice back, nothing fails at once.
/// </summary>
public class PrankPlaceViewModel : Behaviour
{
    private const float PROGRESS_ABOVE_PLAYER = 80f;

    private Inventory _inventory = null!;
    private PlayerBehaviour _playerBehaviour = null!;
    private PrankPlace? _prankPlace;

    [Editable]
    private PrankPlaceView _view = null!;

    // The buttons' click listeners, made once per button: opening the choice again adds the same ones.
    private readonly List<Action> _itemClicks = new();
    private Action? _emptyClick;

    // The attempt being filled, and what ends it, made once: an attempt allocates next to nothing.
    private Action? _hideInventory;
    private Action? _onSucceeded;
    private Action? _onFailed;
    private string? _attemptItem;
    private PrankPlace? _attemptPlace;
    private Routine? _fill;

    public void Initialize()
    {
        _playerBehaviour.onPrankPlaceEnter.Add(ShowInventory);
        _playerBehaviour.onPrankPlaceExit.Add(HideInventory);
        _playerBehaviour.onDetection.Add(BrakeProgress);
        _emptyClick ??= () => OnButtonClicked(null);
        for (var i = 0; i < _view.ItemButtons.Length; i++)
        {
            ItemClick(i);
        }
    }

    protected override void OnStart()
    {
        _inventory = GetComponent<Inventory>();
        _playerBehaviour = GetComponent<PlayerBehaviour>();
        Initialize();
    }

    private void ShowInventory(PrankPlace prankPlace)
    {
        if (_view.Panel.ActiveInHierarchy)
        {
            return;
        }

        _prankPlace = prankPlace;
        prankPlace.onPrankSetEvent.Add(_hideInventory ??= HideInventory);
        _view.SetActiveInventory(true);
        var items = _inventory.GetAllItems();
        if (items.Count == 0)
        {
            _view.ShowEmptyInventory();
            _view.ItemButtons[0].button.onClick.AddListener(_emptyClick ??= () => OnButtonClicked(null));
            return;
        }

        // One button per item, however many the player carries.
        _view.EnsureItemButtons(items.Count);
        var buttons = _view.ItemButtons;
        for (var i = 0; i < items.Count; i++)
        {
            buttons[i].button.SceneObject.SetActive(true);
            buttons[i].button.onClick.AddListener(ItemClick(i));
            buttons[i].image.sprite = items[i].Sprite;
        }
    }

    /// <summary>The click listener of the item button at <paramref name="index"/>: it chooses the item carried there when clicked.</summary>
    private Action ItemClick(int index)
    {
        while (_itemClicks.Count <= index)
        {
            var at = _itemClicks.Count;
            _itemClicks.Add(() => OnButtonClicked(_inventory.GetAllItems()[at].Id));
        }

        return _itemClicks[index];
    }

    private void HideInventory()
    {
        if (_prankPlace == null)
        {
            return;
        }

        _prankPlace.onPrankSetEvent.Remove(_hideInventory ??= HideInventory);
        _view.SetActiveInventory(false);
        foreach (var itemButton in _view.ItemButtons)
        {
            itemButton.button.SceneObject.SetActive(false);
            itemButton.button.onClick.RemoveAllListeners();
        }
    }

    /// <summary>
    /// The Pro has seen the player: a running fill ends without its callback (nothing is used, no
    /// prank is set) and the item choice closes, so nothing can be chosen until the catch.
    /// </summary>
    private void BrakeProgress()
    {
        StopAllRoutines();
        _view.SetActiveProgressBar(false);
        HideInventory();
    }

    private void OnButtonClicked(string? itemId)
    {
        var place = _prankPlace!;
        if (place.CheckId(itemId))
        {
            _view.SetActiveInventory(false);
            _playerBehaviour.GoIntoPrankState(place.AnimationId, true, true);
            var barPosition = Camera.Main!.WorldToScreenPoint(_inventory.Transform.Position);
            barPosition.Y += PROGRESS_ABOVE_PLAYER;
            _view.ShowProgress(barPosition);
            _attemptItem = itemId;
            _attemptPlace = place;
            _fill = StartRoutine(FillProgressbar(place.Time, _onSucceeded ??= Succeeded), _fill);
        }
        else if (string.IsNullOrEmpty(itemId))
        {
            _view.SetActiveInventory(false);
            _playerBehaviour.GoIntoPrankState(place.AnimationId, false, false);
            _playerBehaviour.GoIntoIdleState();
        }
        else
        {
            _view.SetActiveInventory(false);
            _playerBehaviour.GoIntoPrankState(place.AnimationId, false, true);
            _view.ShowProgress(Camera.Main!.WorldToScreenPoint(place.Transform.Position));
            _fill = StartRoutine(FillProgressbar(place.FailTime, _onFailed ??= Failed), _fill);
        }
    }

    /// <summary>The right item's bar is full: the item is used up and the prank is set.</summary>
    private void Succeeded()
    {
        _inventory.RemoveItem(_attemptItem!);
        _attemptPlace!.SetPrank();
        _playerBehaviour.GoIntoIdleState();
    }

    /// <summary>A wrong item's bar is full: the choice comes back.</summary>
    private void Failed()
    {
        _playerBehaviour.GoIntoIdleState();
        _view.SetActiveInventory(true);
    }

    /// <summary>Fills the bar over <paramref name="time"/> seconds of game time (it halts while paused), then calls <paramref name="callback"/>.</summary>
    private IEnumerator FillProgressbar(float time, Action callback)
    {
        var timer = 0f;
        while (true)
        {
            // A place that takes no time is full at once, not 0 of 0.
            _view.SetProgress(time > 0f ? timer / time : 1f);
            if (timer >= time)
            {
                break;
            }

            yield return null;
            if (!_view.SceneObject.ActiveInHierarchy)
            {
                // The screen went away under the attempt (the end of the level hid it): the attempt
                // breaks as a detection breaks it, with the item kept and the prank not set, and the
                // player shows that it failed.
                BrakeProgress();
                _playerBehaviour._prankState.succes = false;
                _playerBehaviour.GoIntoIdleState();
                yield break;
            }

            timer += Time.DeltaTime;
        }

        _view.SetActiveProgressBar(false);
        callback();
    }
}
