namespace Tiptoe.Engine.Tweening;

/// <summary>What a tween linked to a scene object does as the object changes.</summary>
public enum LinkBehaviour
{
    /// <summary>The tween is killed (without completing) when the object is destroyed.</summary>
    KillOnDestroy,

    /// <summary>As <see cref="KillOnDestroy"/>, and the tween waits while the object is inactive.</summary>
    PauseWhileInactive,
}
