using Tiptoe.Engine.Content;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Keeps an object only on the device it is meant for. This is the desktop build, so an object stays
/// exactly when it is meant for the desktop; phone-only pieces (touch hints) go at start.
/// </summary>
public class ActivatorByDevice : Behaviour
{
    [Editable]
    private bool _activeOnDesktop;

    protected override void OnStart() => SceneObject.SetActive(_activeOnDesktop);
}
