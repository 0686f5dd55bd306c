using Tiptoe.Engine.Content;
using Tiptoe.Engine.Navigation;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;

/// <summary>
/// What a cutscene can do to a character: the sequences call these at their keyed moments (put it on a
/// mark, send it walking, make it hurry, recolour it, swap its look).
/// </summary>
public class CutSceneHelper : Behaviour
{
    private const float WALK_SPEED = 2.2f;
    private const float RUN_SPEED = 3.5f;

    [Editable]
    private BodyMesh? _bodyMesh1;

    [Editable]
    private BodyMesh? _bodyMesh2;

    private NavigationAgent? _navigationAgent;

    private NavigationAgent NavigationAgent => _navigationAgent ??= GetComponent<NavigationAgent>();

    /// <summary>Puts the character on <paramref name="point"/>, facing the way it faces.</summary>
    public void TeleportToPoint(Transform point)
    {
        Transform.Position = point.Position;
        Transform.Rotation = point.Rotation;
    }

    /// <summary>Sends the character walking to <paramref name="point"/>, releasing a stopped agent first.</summary>
    public void SetPathToPoint(Transform point)
    {
        if (NavigationAgent.IsStopped)
        {
            NavigationAgent.IsStopped = false;
        }

        NavigationAgent.Destination = point.Position;
    }

    /// <summary>Toggles between walking and hurrying; any other speed goes back to walking.</summary>
    public void ChangeSpeed()
    {
        NavigationAgent.Speed = NavigationAgent.Speed == WALK_SPEED ? RUN_SPEED : WALK_SPEED;
    }

    /// <summary>Gives the first look <paramref name="material"/>.</summary>
    public void ChangeMaterial(Material material) => _bodyMesh1!.material = material;

    /// <summary>Shows the other look: with one shown and one hidden they swap.</summary>
    public void SwitchSkinedMeshRenderer()
    {
        _bodyMesh1!.SceneObject.SetActive(_bodyMesh2!.SceneObject.ActiveInHierarchy);
        _bodyMesh2.SceneObject.SetActive(!_bodyMesh1.SceneObject.ActiveInHierarchy);
    }
}
