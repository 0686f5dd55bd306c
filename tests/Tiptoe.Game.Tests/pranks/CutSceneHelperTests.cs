/*
 * Checks the actions of CutSceneHelper one at a time on a small character: speed, look, teleport,
 * path and material. The nested Character builds a floor, an agent, the helper and two body
 * meshes, and exposes them. Each test puts that character into a known state, calls one helper
 * method directly without any sequence, and reads the result from the agent, transform or meshes.
 */
using System.Numerics;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

public class CutSceneHelperTests
{
    private sealed class Character
    {
        public Character(TestWorld w)
        {
            // The floor comes before the character, so that the agent has ground to walk on when
            // it is built.
            Floor(w);
            Root = w.Build("""
                { "name": "Pro", "components": [ { "type": "NavigationAgent" }, { "type": "CutSceneHelper", "_bodyMesh1": "./Body1", "_bodyMesh2": "./Body2" } ],
                  "children": [ { "name": "Body1", "components": [ { "type": "BodyMesh" } ] }, { "name": "Body2", "components": [ { "type": "BodyMesh" } ] } ] }
                """);
            Agent = Root.GetComponent<NavigationAgent>();
            Helper = Root.GetComponent<CutSceneHelper>();
            Look1 = Root.Find("Body1")!.GetComponent<BodyMesh>();
            Look2 = Root.Find("Body2")!.GetComponent<BodyMesh>();
            // Two frames pass before a test touches the character, so its components have started
            // and the agent has been updated.
            w.Frames(2);
        }

        public SceneObject Root { get; }

        public NavigationAgent Agent { get; }

        public CutSceneHelper Helper { get; }

        public BodyMesh Look1 { get; }

        public BodyMesh Look2 { get; }
    }

    /// <summary>
    /// Of these speeds only 2.2 leads to 3.5; the others lead to 2.2. The row 2.21 shows that a
    /// speed just 0.01 off does not count as walking, and the row 1 that a slower speed is raised
    /// to 2.2 rather than to 3.5.
    /// </summary>
    [Theory]
    [InlineData(2.2f, 3.5f)]
    [InlineData(3.5f, 2.2f)]
    [InlineData(1f, 2.2f)]
    [InlineData(2.21f, 2.2f)]
    public void ChangingSpeed_TogglesBetweenWalking_AndHurrying(float before, float after)
    {
        using var w = new TestWorld(buildScenes: 4);
        var c = new Character(w);
        c.Agent.Speed = before;

        c.Helper.ChangeSpeed();

        Assert.Equal(after, c.Agent.Speed);
    }

    /// <summary>
    /// In all four rows the second look decides: the first takes over its old state and the second
    /// is inverted. From both hidden (false, false) the result is false, true, and from both shown
    /// it is true, false, so exactly one look is visible afterwards whatever came before.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, false)]
    public void SwitchingTheLook_SwapsOneShownForOneHidden(bool shown1, bool shown2, bool after1, bool after2)
    {
        using var w = new TestWorld(buildScenes: 4);
        var c = new Character(w);
        c.Look1.SceneObject.SetActive(shown1);
        c.Look2.SceneObject.SetActive(shown2);

        c.Helper.SwitchSkinedMeshRenderer();

        Assert.Equal(after1, c.Look1.SceneObject.ActiveSelf);
        Assert.Equal(after2, c.Look2.SceneObject.ActiveSelf);
    }

    [Fact]
    public void SwitchingTheLookTwice_BringsBackTheFirst()
    {
        using var w = new TestWorld(buildScenes: 4);
        var c = new Character(w);
        // Both bodies are built active, so the second is hidden first to start from a proper pair
        // of one shown and one hidden.
        c.Look2.SceneObject.SetActive(false);

        c.Helper.SwitchSkinedMeshRenderer();
        c.Helper.SwitchSkinedMeshRenderer();

        Assert.True(c.Look1.SceneObject.ActiveSelf);
        Assert.False(c.Look2.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Teleporting_TakesThePointsPosition_AndFacing()
    {
        using var w = new TestWorld(buildScenes: 4);
        var c = new Character(w);
        // The turn of 135 degrees matters: with an unturned mark the rotation check would pass
        // even if only the position were copied.
        var mark = Point(w, "Mark", new Vector3(3f, 0f, -2f), 135f);

        c.Helper.TeleportToPoint(mark.Transform);

        Assert.Equal(mark.Transform.Position, c.Root.Transform.Position);
        Assert.Equal(mark.Transform.Rotation, c.Root.Transform.Rotation);
    }

    [Fact]
    public void WalkingToAPoint_ReleasesAStoppedAgent_AndGetsThere()
    {
        using var w = new TestWorld(buildScenes: 4);
        var c = new Character(w);
        // A stopped agent would keep its place even with a destination set, so SetPathToPoint has
        // to clear this flag as well.
        c.Agent.IsStopped = true;
        var mark = Point(w, "Mark", new Vector3(3f, 0f, 0f));

        c.Helper.SetPathToPoint(mark.Transform);

        Assert.False(c.Agent.IsStopped);
        Assert.Equal(mark.Transform.Position, c.Agent.Destination);
        // The mark is 3 units away and the tolerance is 0.05, so the agent has to average about
        // 0.74 units per second to arrive in these 4 seconds.
        w.Advance(4f);
        Assert.True(Vector3.Distance(mark.Transform.Position, c.Root.Transform.Position) < 0.05f, c.Root.Transform.Position.ToString());
    }

    [Fact]
    public void ChangingTheMaterial_RecoloursTheFirstLookOnly()
    {
        using var w = new TestWorld(buildScenes: 4);
        var c = new Character(w);
        // The second look's material is remembered first, so the check is that it is the same
        // instance as before, not just that it differs from blue.
        var before = c.Look2.material;
        var blue = new Material { color = new Tiptoe.Engine.Numerics.Color(0f, 0f, 1f) };

        c.Helper.ChangeMaterial(blue);

        Assert.Same(blue, c.Look1.material);
        Assert.Same(before, c.Look2.material);
    }
}
