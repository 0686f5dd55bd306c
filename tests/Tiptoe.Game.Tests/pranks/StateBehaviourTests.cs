using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using static Tiptoe.Game.Tests.House.HouseFixture;

namespace Tiptoe.Game.Tests.Pranks;

public class StateBehaviourTests
{
    private static Animator Character(TestWorld w, params AnimationStateBehaviour[] onSneeze)
    {
        var root = new SceneObject("Pro");
        new SceneObject("Armature.001").SetParent(root, keepWorldPlacement: false);
        var body = new SceneObject("Body");
        body.AddComponent<BodyMesh>();
        body.SetParent(root, keepWorldPlacement: false);

        // The default path of the effect: Armature.001/Bone/Bone.001/Bone.010/
        var bone = root.Find("Armature.001")!;
        foreach (var name in new[] { "Bone", "Bone.001", "Bone.010" })
        {
            var next = new SceneObject(name);
            next.SetParent(bone, keepWorldPlacement: false);
            bone = next;
        }

        var cloud = new SceneObject("SneezeCloud");
        cloud.SetParent(bone, keepWorldPlacement: false);
        cloud.SetActive(false);
        var animator = root.AddComponent<Animator>();
        var sneeze = new AnimatorState { name = "Sneeze" };
        sneeze.behaviours.AddRange(onSneeze);
        animator.controller = new AnimatorController { defaultState = "Idle", states = { new AnimatorState { name = "Idle" }, sneeze } };
        w.Scene.AddRoot(root);
        w.Frames(1);
        return animator;
    }

    [Fact]
    public void The_effect_shows_under_the_default_bone_while_its_state_plays()
    {
        using var w = new TestWorld(buildScenes: 4);
        var activator = new ParticleActivator();
        Set(activator, "_particlesName", "SneezeCloud");
        var animator = Character(w, activator);
        var cloud = animator.SceneObject.Find("Armature.001/Bone/Bone.001/Bone.010/SneezeCloud")!;

        animator.Play("Sneeze");
        Assert.True(cloud.ActiveSelf);
        Assert.Equal(3, w.LogLines.Count(l => l.Message.StartsWith("ParticleActivator", StringComparison.Ordinal)));

        animator.Play("Idle");
        Assert.False(cloud.ActiveSelf);
    }

    [Fact]
    public void The_material_setter_recolours_the_body_on_the_second_child_when_its_state_starts()
    {
        using var w = new TestWorld(buildScenes: 4);
        var red = new Material();
        var setter = new MaterialSetter();
        Set(setter, "_material", red);
        var animator = Character(w, setter);
        var body = animator.SceneObject.GetChild(1).GetComponent<BodyMesh>();
        Assert.NotSame(red, body.material);

        animator.Play("Sneeze");

        Assert.Same(red, body.material);
    }
}
