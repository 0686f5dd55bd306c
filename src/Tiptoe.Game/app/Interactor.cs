using System.Collections;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;

/// <summary>A scene component that saves its state after a quiet period: calls closer together than 0.5 s restart the wait.</summary>
public abstract class Interactor : Behaviour
{
    protected const float DELAY_BEFORE_SAVE = 0.5f;

    protected void SaveData()
    {
        StopAllRoutines();
        StartRoutine(SaveDataWithDelay());
    }

    protected IEnumerator SaveDataWithDelay()
    {
        yield return new WaitForSeconds(DELAY_BEFORE_SAVE);
        SendDataToRepository();
    }

    /// <summary>Writes the component's state through a repository; nothing in the base.</summary>
    protected virtual void SendDataToRepository()
    {
    }
}
