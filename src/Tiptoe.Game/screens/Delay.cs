using System.Collections;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Events;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

/// <summary>
/// Runs something a little later, in game time: a paused game holds the wait. Every call waits on its
/// own; none cancels another.
/// </summary>
public class Delay : Behaviour
{
    [Editable]
    private float _delay;

    [Editable]
    private SceneCallbackList? _action;

    public void DoSomething() => StartRoutine(DoSomethingWithDelay());

    public void EnableObject(SceneObject obj) => StartRoutine(EnableWithDelay(obj));

    public IEnumerator DoSomethingWithDelay()
    {
        yield return new WaitForSeconds(_delay);
        _action?.Invoke();
    }

    private IEnumerator EnableWithDelay(SceneObject obj)
    {
        yield return new WaitForSeconds(_delay);
        obj.SetActive(true);
    }
}
