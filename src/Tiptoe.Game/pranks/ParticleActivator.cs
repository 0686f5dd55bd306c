using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

/// <summary>On an animation state: shows an effect on the character's rig (the sneeze cloud at its head, say) while the state plays.</summary>
public class ParticleActivator : AnimationStateBehaviour
{
    [Editable]
    private string _particlesName = string.Empty;

    [Editable]
    private string _path = "Armature.001/Bone/Bone.001/Bone.010/";

    /// <summary>The effect's name under the rig path (for tests).</summary>
    internal string ParticlesName => _particlesName;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        var effect = Effect(animator);
        Log.Info($"ParticleActivator: animator {animator}");
        Log.Info($"ParticleActivator: object {animator.SceneObject}");
        Log.Info($"ParticleActivator: effect {(effect == null ? "(none)" : effect.ToString())}");
        effect!.SetActive(true);
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Effect(animator)!.SetActive(false);

    private SceneObject? Effect(Animator animator) => animator.SceneObject.Find(_path + _particlesName);
}
