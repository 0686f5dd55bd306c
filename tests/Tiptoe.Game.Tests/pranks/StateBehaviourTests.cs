/*
 * Tests behaviours attached to an animator state, which act when the state is entered or left.
 * Character registers a controller whose "Sneeze" state carries the given behaviours and builds a
 * rig to match; each test then calls Play and checks the result at once, without running a frame.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Rendering;

namespace Tiptoe.Game.Tests.Pranks;

public class StateBehaviourTests
{
    /// <summary>A character with the rig of the default effect path, a body drawing as its second child, and a "Sneeze" state with <paramref name="onSneeze"/> (content JSON of state behaviours).</summary>
    private static Animator Character(TestWorld w, string onSneeze)
    {
        // The controller is registered first because the Animator in the content below refers to
        // it by this name.
        w.AddAsset<AnimatorController>("test/sneezer", $$"""
            { "type": "AnimatorController", "defaultState": "Idle",
              "states": [ { "name": "Idle" }, { "name": "Sneeze", "behaviours": [ {{onSneeze}} ] } ] }
            """);
        var root = w.Build("""
            { "name": "Pro", "components": [ { "type": "Animator", "controller": "test/sneezer" } ], "children": [
                { "name": "Armature.001", "children": [ { "name": "Bone", "children": [ { "name": "Bone.001", "children": [ { "name": "Bone.010", "children": [
                    { "name": "SneezeCloud", "active": false } ] } ] } ] } ] },
                { "name": "Body", "components": [ { "type": "BodyMesh" } ] } ] }
            """);
        w.Frames(1);
        return root.GetComponent<Animator>();
    }

    [Fact]
    public void TheEffect_ShowsUnderTheDefaultBone_WhileItsStatePlays()
    {
        using var w = new TestWorld(buildScenes: 4);
        var animator = Character(w, """{ "type": "ParticleActivator", "_particlesName": "SneezeCloud" }""");
        // The behaviour is given only the effect's name, so it must find this bone path by its own
        // default.
        var cloud = animator.SceneObject.Find("Armature.001/Bone/Bone.001/Bone.010/SneezeCloud")!;

        animator.Play("Sneeze");
        Assert.True(cloud.ActiveSelf);
        // The test also fixes the number of log lines: three beginning with "ParticleActivator" by
        // this point.
        Assert.Equal(3, w.LogLines.Count(l => l.Message.StartsWith("ParticleActivator", StringComparison.Ordinal)));

        animator.Play("Idle");
        Assert.False(cloud.ActiveSelf);
    }

    [Fact]
    public void TheMaterialSetter_RecoloursTheBodyOnTheSecondChild_WhenItsStateStarts()
    {
        using var w = new TestWorld(buildScenes: 4);
        var red = w.AddAsset("test/red", new Material());
        var animator = Character(w, """{ "type": "MaterialSetter", "_material": "test/red" }""");
        // Index 1 is the body only while the armature comes first in Character's content.
        var body = animator.SceneObject.GetChild(1).GetComponent<BodyMesh>();
        // Rules out a body that was red from the start, which would make the last check empty.
        Assert.NotSame(red, body.material);

        animator.Play("Sneeze");

        Assert.Same(red, body.material);
    }
}
