using Tiptoe.Engine.Scenes;

/// <summary>
/// The invite-a-friend button of the phone builds. There is no friend list on the desktop, so the
/// button hides itself.
/// </summary>
public class Social : Behaviour
{
    public void Invite()
    {
    }

    protected override void OnStart() => SceneObject.SetActive(false);
}
