namespace Tiptoe.Game.Tests.App;

/// <summary>The registry with the save store and the coin bank, started as start-up starts them.</summary>
internal static class GameServices
{
    public static (SaveLoadSystem Saves, MoneyBank Bank) Start()
    {
        ServiceLocator.Initialize();
        var saves = new SaveLoadSystem();
        var bank = new MoneyBank();
        ServiceLocator.Current!.Register(saves);
        ServiceLocator.Current.Register(bank);
        saves.Initialize();
        bank.Initialize();
        return (saves, bank);
    }
}
