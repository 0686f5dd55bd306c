/*
 * Plays the cutscene of each prank prefab on a stand-alone character and checks that everything it
 * borrowed is given back. MakePro builds the character, and SetPrank places the prefab with its
 * furniture and binds the director's tracks to the character before activating it. The test starts
 * the film, confirms that a film camera takes over, lets the full duration pass and then inspects
 * prank, camera, rig, looks and agent. Finally the agent has to walk again.
 */
using System.Numerics;
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using Tiptoe.Engine.Services;
using static Tiptoe.Game.Tests.Pranks.PrankStage;

namespace Tiptoe.Game.Tests.Pranks;

/// <summary>Each kind of prank of the content folder, set and played to its end on a character made like the Pro.</summary>
public class PrankCutsceneTests
{
    /// <summary>
    /// The second value is the furniture the prank needs; null means that it plays on the bare
    /// floor.
    /// </summary>
    public static TheoryData<string, string?> Kinds => new()
    {
        { "prefabs/pranks/banana", null },
        { "prefabs/pranks/whoopee", "prefabs/house/sofa" },
        { "prefabs/pranks/spider", "prefabs/house/fridge" },
        { "prefabs/pranks/glue", "prefabs/house/chair" },
    };

    /// <summary>
    /// The states are empty apart from their names. A film that plays a state missing from this
    /// list is likely to show up in the check for warnings.
    /// </summary>
    private static readonly string[] ProStates = { "Running", "Slip", "Scared", "Angry", "Stuck", "JumpUp", "LookAround", "SitOnSofa", "OpenFridge" };

    /// <summary>A character like the Pro: an agent, the cutscene helper, an animator with the states the cutscenes play, a rig root.</summary>
    private static SceneObject MakePro(TestWorld w, Vector3 at)
    {
        var controller = new AnimatorController { defaultState = "Running" };
        controller.states.AddRange(ProStates.Select(s => new AnimatorState { name = s }));
        // The controller is registered before the character is built, because the JSON names it as
        // test/pro.
        w.AddAsset("test/pro", controller);

        // Two looks, the everyday one shown, as on the Pro's rig.
        return w.Build($$"""
            { "name": "Pro", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "components": [
                { "type": "NavigationAgent", "speed": 2.2 },
                { "type": "CutSceneHelper", "_bodyMesh1": "./Body", "_bodyMesh2": "./BodyMessy" },
                { "type": "Animator", "controller": "test/pro" } ],
              "children": [
                { "name": "Armature.001" },
                { "name": "Body", "components": [ { "type": "BodyMesh", "material": "materials/character" } ] },
                { "name": "BodyMessy", "active": false, "components": [ { "type": "BodyMesh", "material": "materials/character" } ] } ] }
            """);
    }

    private static (Prank Prank, SceneObject? Furniture) SetPrank(TestWorld w, string prefab, string? furniture, SceneObject pro)
    {
        SceneObject? thing = null;
        // The text stays empty when there is no furniture, or none with a Model child, which makes
        // _disabledObjects an empty list.
        var hidden = string.Empty;
        if (furniture != null)
        {
            thing = w.Build($$"""{ "prefab": "{{furniture}}" }""");
            if (thing.Find("Model") is { } model)
            {
                // The prank hides this model for its film, and _enableAfterPrank asks for it back;
                // the last check of the test relies on that.
                hidden = $$"""{ "_object": "{{model.Path}}", "_enableAfterPrank": true }""";
            }
        }

        // The prank is built inactive so that the bindings can be added before anything on it
        // starts.
        var o = w.Build($$"""{ "prefab": "{{prefab}}", "active": false, "set": { ":Prank": { "_disabledObjects": [{{hidden}}] } } }""");
        var prank = o.GetComponent<Prank>();
        var director = o.GetComponent<SequenceDirector>();
        director.bindings.Add(new SequenceBinding { name = "Pro", component = pro.GetComponent<CutSceneHelper>() });
        director.bindings.Add(new SequenceBinding { name = "ProAnimator", component = pro.GetComponent<Animator>() });
        director.bindings.Add(new SequenceBinding { name = "ProAgent", component = pro.GetComponent<NavigationAgent>() });
        if (thing != null)
        {
            // The binding is called Fridge for whichever furniture is used, sofa and chair
            // included.
            director.bindings.Add(new SequenceBinding { name = "Fridge", target = thing });
        }

        o.SetActive(true);
        return (prank, thing);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheCutscene_PlaysEveryTrack_AndEndsWithTheProStandingFree_AndTheLevelCameraBack(string prefab, string? furniture)
    {
        using var w = new TestWorld(buildScenes: 4);
        Floor(w);
        var pro = MakePro(w, new Vector3(0f, 0f, -4f));
        var agent = pro.GetComponent<NavigationAgent>();
        // A main camera for the level is needed so that the film has one to take over from and
        // return to.
        var level = new SceneObject("LevelCamera").AddComponent<Camera>();
        level.isMain = true;
        w.Scene.AddRoot(level.SceneObject);
        var (prank, thing) = SetPrank(w, prefab, furniture, pro);
        var director = prank.GetComponent<SequenceDirector>();
        var ends = 0;
        prank.OnCutsceneFinishEvent += () => ends++;
        w.Frames(2);
        // The Pro is sent from Z -4 towards Z 6, so the film begins on a character in mid-walk, as
        // it does in a level.
        agent.SetDestination(new Vector3(0f, 0f, 6f));

        prank.StartCutScene();
        w.Advance(0.1f);
        // After 0.1 s the film's own camera must already be the main one.
        Assert.NotSame(level, Camera.Main);
        Assert.True(director.Duration is > 3 and < 10, $"{prefab} lasts {director.Duration} s");
        // Together with the 0.1 s above this runs slightly past the end of the film, so its
        // clean-up has happened before the checks.
        w.Advance((float)director.Duration);

        Assert.Equal(1, ends);
        Assert.False(director.IsPlaying);
        Assert.False(prank.SceneObject.ActiveSelf);
        Assert.Same(level, Camera.Main);
        // Warnings count as failures as well; comparing the messages makes a failing run print
        // them.
        Assert.Empty(w.LogLines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message));

        // The rig is upright again and the character on the floor, where the route can take it on.
        var rig = pro.Find("Armature.001")!.Transform;
        Assert.Equal(Vector3.Zero, rig.LocalPosition);
        // The dot product with the identity is the cosine of half the angle, so 0.9999 allows a
        // tilt of about 1.6 degrees.
        Assert.True(Quaternion.Dot(Quaternion.Identity, rig.LocalRotation) > 0.9999f, rig.LocalRotation.ToString());
        Assert.True(MathF.Abs(pro.Transform.Position.Y) < 0.01f, pro.Transform.Position.ToString());
        Assert.True(pro.Find("Body")!.ActiveSelf);
        Assert.False(pro.Find("BodyMessy")!.ActiveSelf);
        // The instance is compared, so a material swapped during the film has to be put back, not
        // replaced by a lookalike.
        Assert.Same(w.Content.Load<Material>("materials/character"), pro.Find("Body")!.GetComponent<BodyMesh>().material);
        // SetDestination returning true shows that the agent accepts a path from where the film
        // left it.
        Assert.True(agent.SetDestination(new Vector3(3f, 0f, -4f)));
        var before = pro.Transform.Position;
        w.Advance(0.5f);
        // At the built speed of 2.2 half a second covers at most 1.1 units, so 0.3 leaves room for
        // turning and speeding up but not for a stopped agent.
        Assert.True(Vector3.Distance(before, pro.Transform.Position) > 0.3f);
        if (thing?.Find("Model") is { } model)
        {
            Assert.True(model.ActiveSelf);
        }
    }
}
