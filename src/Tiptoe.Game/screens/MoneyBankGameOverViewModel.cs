using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Tweening;

/// <summary>
/// The coin reward of a won level: on "win" its display counts up from the balance by the reward
/// while the reward goes into the bank at once. It listens from the level's start, so it must sit on
/// an object that is active then, not inside the win screen that "win" shows.
/// </summary>
public class MoneyBankGameOverViewModel : Behaviour
{
    [Editable]
    private int _reward;

    [Editable]
    private MoneyView _view = null!;

    private MoneyBank _moneyBank = null!;

    protected override void OnStart()
    {
        _moneyBank = ServiceLocator.GetService<MoneyBank>();
        _view.SetCoins(_moneyBank.GetMoney());
        Messenger.AddListener(GameEvents.win, IncreaseMoney);
    }

    protected override void OnDestroy()
    {
        // Torn down before its first frame, it never listened.
        if (_moneyBank != null)
        {
            Messenger.RemoveListener(GameEvents.win, IncreaseMoney);
        }
    }

    private void IncreaseMoney()
    {
        var counter = _moneyBank.GetMoney();
        AudioManager.Instance!.PlaySound(AudioManager.Instance.clips.increaseDigital, 1, SoundChanel.Second, false, 0.07f);
        Tweens.Count(counter, counter + _reward, 2f, v =>
        {
            counter = v;
            _view.SetCoins(counter);
        }).SetLink(_view.SceneObject);
        Transform.ShakeScale(2f, 0.6f, 10, 0f, true).SetLink(SceneObject);
        _moneyBank.AddMoney(_reward);
    }
}
