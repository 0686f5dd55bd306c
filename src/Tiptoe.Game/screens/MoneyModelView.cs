/// <summary>Keeps a coin display on the bank's balance: it jumps to every new balance at once.</summary>
public class MoneyModelView
{
    private readonly IMoneyBank moneyBank;
    private readonly MoneyView view;

    public MoneyModelView(IMoneyBank moneyBank, MoneyView view)
    {
        this.moneyBank = moneyBank;
        this.view = view;
    }

    public void Initialize()
    {
        moneyBank.OnMoneyChanged.Add(OnMoneyChanged);
        UpdateState();
    }

    public void Dispose() => moneyBank.OnMoneyChanged.Remove(OnMoneyChanged);

    private void OnMoneyChanged() => UpdateState();

    private void UpdateState() => view.SetCoins(moneyBank.GetMoney());
}
