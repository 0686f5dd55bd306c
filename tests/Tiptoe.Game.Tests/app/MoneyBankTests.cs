/*
 * Checks that a money bank calls its change listeners on each add, spend and setup, refuses to
 * overspend, and runs its ready callbacks on Initialize. Each test builds its own bank, with no
 * world or services around it.
 */
namespace Tiptoe.Game.Tests.App;

public class MoneyBankTests
{
    [Fact]
    public void SpendAddAndSetup_NotifyEveryTime_AndOverspendingThrows()
    {
        var bank = new MoneyBank();
        var notified = 0;
        bank.OnMoneyChanged.Add(() => notified++);
        Assert.True(bank.CanSpendMoney(0));
        // Adding zero still notifies, so the count is 1 here, 3 after the next add and spend, and
        // 4 after Setup.
        bank.AddMoney(0);
        Assert.Equal(1, notified);

        bank.AddMoney(10);
        bank.SpendMoney(10);
        Assert.Equal((0, 3), (bank.GetMoney(), notified));

        bank.Setup(9);
        var e = Assert.Throws<Exception>(() => bank.SpendMoney(10));
        Assert.Equal("Price:10 is more, than number of coins:9", e.Message);
        Assert.Equal((9, 4), (bank.GetMoney(), notified));

        // A negative amount is accepted and may take the balance below zero: 9 - 20 leaves -11.
        bank.AddMoney(-20);
        Assert.Equal(-11, bank.GetMoney());
    }

    [Fact]
    public void ASubscriberAddedTwice_IsNotifiedTwice_AndInitializeReports()
    {
        var bank = new MoneyBank();
        var notified = 0;
        Tiptoe.Engine.Events.CallbackList list = bank.OnMoneyChanged;
        Action cb = () => notified++;
        list.Add(cb);
        list.Add(cb);
        bank.AddMoney(1);
        Assert.Equal(2, notified);

        var ready = false;
        bank.onInitialized.Add(() => ready = true);
        bank.Initialize();
        Assert.True(ready);
    }
}
