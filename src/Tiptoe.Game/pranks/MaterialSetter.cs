using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Rendering;

/// <summary>On an animation state: recolours the character's body (the drawing on its second child) when the state starts.</summary>
public class MaterialSetter : AnimationStateBehaviour
{
    [Editable]
    private Material? _material;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo state)
    {
        animator.SceneObject.GetChild(1).GetComponent<BodyMesh>().material = _material;
    }
}
