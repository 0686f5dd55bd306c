/*
 * Checks the saving of typed data: a Repository writes and reads one object or an array under its
 * key, once a SaveLoadSystem is registered in the service locator. It also checks how an empty
 * array is wrapped as JSON, and how an Interactor gathers a burst of save requests into one send.
 */
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.App;

public class RepositoryTests
{
    public sealed class Score
    {
        public int points;
        public string name = "";
    }

    public sealed class Saver : Interactor
    {
        public int Sends { get; private set; }

        public void Poke() => SaveData();

        protected override void SendDataToRepository() => Sends++;
    }

    /// <summary>
    /// Call this inside an open TestWorld and before using a repository: the store initializes from
    /// the preferences of that world.
    /// </summary>
    private static void StartServices()
    {
        ServiceLocator.Initialize();
        var store = new SaveLoadSystem();
        ServiceLocator.Current!.Register(store);
        store.Initialize();
    }

    [Fact]
    public void Repository_RoundTripsValuesAndArrays_AndMissingKeysAreAbsent()
    {
        using var w = new TestWorld(buildScenes: 4);
        StartServices();
        var one = new Repository<Score>("score");
        Assert.Null(one.LoadData());
        one.SaveData(new Score { points = 12, name = "kid" });
        var back = one.LoadData()!;
        Assert.Equal((12, "kid"), (back.points, back.name));

        var many = new Repository<Score>("scores");
        Assert.Null(many.LoadArrayData());
        many.SaveData(new[] { new Score { points = 1 }, new Score { points = 2 } });
        Assert.Equal(new[] { 1, 2 }, many.LoadArrayData()!.Select(s => s.points));
    }

    [Fact]
    public void JsonHelper_WritesAnEmptyArrayAsEmptyItems()
    {
        Assert.Equal("""{"Items":[]}""", JsonHelper.ArrayToJson(Array.Empty<Score>()));
        Assert.Empty(JsonHelper.ArrayFromJson<Score>("""{"Items":[]}"""));
    }

    [Fact]
    public void Interactor_SavesOnce_HalfASecondAfterTheLastOfABurst()
    {
        using var w = new TestWorld(buildScenes: 4);
        var saver = SceneObject.Create("Saver").AddComponent<Saver>();
        // Each poke restarts the half-second wait. The pokes come at 0, 0.2 and 0.4 s and the loop
        // ends near 0.6 s, so the send is due near 0.9 s: none by 0.85 s, one by 0.95 s, and no
        // second one later.
        for (var i = 0; i < 3; i++)
        {
            saver.Poke();
            w.Advance(0.2f);
        }

        Assert.Equal(0, saver.Sends);
        w.Advance(0.25f);
        Assert.Equal(0, saver.Sends);
        w.Advance(0.1f);
        Assert.Equal(1, saver.Sends);
        w.Advance(2f);
        Assert.Equal(1, saver.Sends);
    }
}
