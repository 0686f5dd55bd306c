namespace Tiptoe.Engine.Scenes;

/// <summary>Names the hooks in error lines and in the dispatcher.</summary>
internal enum HookId
{
    Create,
    Enable,
    Start,
    Update,
    FixedUpdate,
    LateUpdate,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    Disable,
    Destroy,
    ApplicationQuit,
    Routine,
}
