/*
 * Starts the game on each tutorial and house scene and compares every navigation surface with a
 * reference bake that casts one ray per cell.
 */
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Physics;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>Each level's navigation, sampled shape by shape at scene activation, is what one ray cast per cell would bake.</summary>
public class LevelBakeTests
{
    [Theory]
    [InlineData("scenes/tutorial1")]
    [InlineData("scenes/tutorial2")]
    [InlineData("scenes/house1")]
    [InlineData("scenes/house2")]
    [InlineData("scenes/house3")]
    [InlineData("scenes/house4")]
    [InlineData("scenes/house5")]
    [InlineData("scenes/house6")]
    public void EveryLevel_BakesAsWithOneRayPerCell(string scene)
    {
        using var w = TestWorld.StartGame(sceneFile: scene);
        var surfaces = w.Scene.FindAll<NavMeshSurface>();

        // Without a surface the loop below would check nothing and the test would pass.
        Assert.NotEmpty(surfaces);
        foreach (var surface in surfaces)
        {
            var (same, rects, reference) = NavBakes.CompareWithOneRayPerCell(surface, w.Loop.GetSystem<PhysicsWorld>());
            // Guards the comparison: two bakes that both came out empty or as one rectangle could
            // agree without proving much.
            Assert.True(rects > 1, $"{scene} should bake into more than one rectangle");
            Assert.True(same, $"{scene}: {rects} rectangles against {reference} of one ray per cell");
        }
    }
}
