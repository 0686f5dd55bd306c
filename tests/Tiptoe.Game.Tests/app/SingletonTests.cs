/*
 * Checks the life of a Singleton component: it is created on first use, kept across scene loads,
 * taken from the scene if one is already there, and gone once the loop quits. Keeper's value shows
 * that its data outlives a scene load along with the object.
 */
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.App;

public class SingletonTests
{
    public sealed class Keeper : Singleton<Keeper>
    {
        public int value;
    }

    [Fact]
    public void Instance_IsCreatedOnce_AndSurvivesSceneLoads()
    {
        using var w = new TestWorld(buildScenes: 4);
        var keeper = Keeper.Instance!;
        Assert.Equal("Keeper", keeper.Name);
        keeper.value = 9;
        Assert.Same(keeper, Keeper.Instance);

        SceneManager.LoadScene(1);
        w.Frames(1);
        Assert.Equal(1, SceneManager.ActiveBuildIndex);
        Assert.False(keeper.IsDestroyed);
        Assert.Same(keeper, Keeper.Instance);
        Assert.Equal(9, Keeper.Instance!.value);
    }

    [Fact]
    public void ASecondObject_DestroysItself_AndAnExistingOneIsFound()
    {
        using var w = new TestWorld(buildScenes: 4);
        // The object is placed before Instance is first read, so it must be found and no new one
        // created.
        var placed = new SceneObject("Placed");
        var first = placed.AddComponent<Keeper>();
        w.Scene.AddRoot(placed);
        Assert.Same(first, Keeper.Instance);

        var second = SceneObject.Create("Second");
        second.AddComponent<Keeper>();
        // Within one frame the duplicate's whole scene object is destroyed, not just its
        // component.
        w.Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Keeper.Instance);
    }

    [Fact]
    public void AfterQuit_InstanceIsAbsent()
    {
        using var w = new TestWorld(buildScenes: 4);
        Assert.NotNull(Keeper.Instance);
        w.Loop.Quit();
        Assert.Null(Keeper.Instance);
    }
}
