namespace Tiptoe.Engine.Tweening;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go back and forth: every second loop runs from the end back to the start.</summary>
    Yoyo,
}
