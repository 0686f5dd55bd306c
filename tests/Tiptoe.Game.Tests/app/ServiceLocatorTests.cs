/*
 * Checks the service registry: what it logs and throws when a service is registered twice, or is
 * removed or looked up without being there, and the order in which it lists services. Each test
 * opens a TestWorld and calls ServiceLocator.Initialize first, because Current is null in a new
 * world.
 */
namespace Tiptoe.Game.Tests.App;

public class ServiceLocatorTests
{
    [Fact]
    public void RegistryMisuse_LogsItsExactLines_AndAnUnknownLookupThrows()
    {
        using var w = new TestWorld(buildScenes: 4);
        ServiceLocator.Initialize();
        var first = new MoneyBank();
        ServiceLocator.Current!.Register(first);
        // The second bank is refused with an error, and the first one stays registered.
        ServiceLocator.Current.Register(new MoneyBank());
        ServiceLocator.Current.Unregister<SaveLoadSystem>();

        Assert.Same(first, ServiceLocator.GetService<MoneyBank>());
        Assert.Single(ServiceLocator.Current.GetAllServices());
        // A failed lookup logs as well as throws, which gives the third line in the list below.
        Assert.Throws<InvalidOperationException>(() => ServiceLocator.GetService<SaveLoadSystem>());
        Assert.Equal(
            new[]
            {
                "Attempted to register service of type MoneyBank which is already registered with the ServiceLocator.",
                "Attempted to unregister service of type SaveLoadSystem which is not registered with the ServiceLocator.",
                "SaveLoadSystem not registered with ServiceLocator",
            },
            w.Errors);
    }

    [Fact]
    public void Services_AreListedInRegistrationOrder()
    {
        using var w = new TestWorld(buildScenes: 4);
        ServiceLocator.Initialize();
        var save = new SaveLoadSystem();
        var bank = new MoneyBank();
        ServiceLocator.Current!.Register(save);
        ServiceLocator.Current.Register(bank);
        Assert.Equal(new IGameService[] { save, bank }, ServiceLocator.Current.GetAllServices());
    }
}
