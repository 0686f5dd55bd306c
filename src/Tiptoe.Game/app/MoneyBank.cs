using Tiptoe.Engine.Events;

/// <summary>The coin balance of this run; it starts at 0 on every launch and is not saved.</summary>
public class MoneyBank : IMoneyBank, IGameService
{
    private int _money;

    public CallbackList OnMoneyChanged { get; } = new();

    public CallbackList onInitialized { get; } = new();

    public bool CanSpendMoney(int price) => _money >= price;

    /// <summary>Takes <paramref name="price"/> coins; throws and changes nothing when the balance is lower.</summary>
    public void SpendMoney(int price)
    {
        if (_money < price)
        {
            throw new Exception($"Price:{price} is more, than number of coins:{_money}");
        }

        _money -= price;
        OnMoneyChanged.Invoke();
    }

    /// <summary>Adds any amount (a negative one lowers the balance without the test of <see cref="SpendMoney"/>).</summary>
    public void AddMoney(int money)
    {
        _money += money;
        OnMoneyChanged.Invoke();
    }

    public int GetMoney() => _money;

    /// <summary>Sets the balance outright.</summary>
    public void Setup(int money)
    {
        _money = money;
        OnMoneyChanged.Invoke();
    }

    /// <summary>The bank is ready at once.</summary>
    public void Initialize() => onInitialized.Invoke();
}
