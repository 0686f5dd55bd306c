using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>The in-level coin display: shows the bank's balance wherever it is placed.</summary>
public class MoneyModelViewManager : Behaviour
{
    [Editable]
    private MoneyView view = null!;

    private MoneyModelView? modelView;
    private IMoneyBank moneyBank = null!;

    protected override void OnStart()
    {
        moneyBank = ServiceLocator.GetService<MoneyBank>();
        modelView = new MoneyModelView(moneyBank, view);
        modelView.Initialize();
    }

    protected override void OnDestroy() => modelView?.Dispose();
}
