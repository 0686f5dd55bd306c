using Tiptoe.Engine.Scenes;

/// <summary>
/// The "our games" button of the phone stores. The desktop build has no store page to open, so the
/// button hides itself rather than sit there doing nothing.
/// </summary>
public class OurGames : Behaviour
{
    public void ShowOurGames()
    {
    }

    protected override void OnStart() => SceneObject.SetActive(false);
}
