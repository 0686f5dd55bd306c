namespace Tiptoe.Engine.Scenes;

/// <summary>Which hooks a behaviour type overrides; only those are scheduled.</summary>
[Flags]
internal enum HookFlags
{
    None = 0,
    Start = 1,
    Update = 2,
    FixedUpdate = 4,
    LateUpdate = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
    ApplicationQuit = 128,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
}
