using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Physics;

/// <summary>One trigger call due after a step.</summary>
internal readonly record struct TriggerEvent(TriggerPair Pair, HookId Hook);
