using Tiptoe.Engine.Events;

/// <summary>The player's coin balance as its users see it.</summary>
public interface IMoneyBank
{
    /// <summary>Invoked after every change of the balance.</summary>
    CallbackList OnMoneyChanged { get; }

    bool CanSpendMoney(int price);

    void SpendMoney(int price);

    void AddMoney(int money);

    int GetMoney();
}
