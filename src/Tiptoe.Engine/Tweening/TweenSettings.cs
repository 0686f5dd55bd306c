using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tweening;

/// <summary>Settings of a tween, chained where it is made: <c>t.TweenPosition(p, 1).SetEase(Ease.Linear).OnComplete(Done)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1 without end), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart)
        where T : Tween
    {
        if (tween.HasStarted)
        {
            throw new InvalidOperationException("set the loops of a tween before it starts");
        }

        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs the tween in real time, so it goes on while the game is paused.</summary>
    public static T SetUnscaled<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="obj"/>: killed when it is destroyed, and with <see cref="LinkBehaviour.PauseWhileInactive"/> held while it is inactive.</summary>
    public static T SetLink<T>(this T tween, SceneObject obj, LinkBehaviour behaviour = LinkBehaviour.KillOnDestroy)
        where T : Tween
    {
        tween.Link = obj;
        tween.LinkBehaviour = behaviour;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (not when it is killed before).</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.CompleteCallback += callback;
        return tween;
    }

    /// <summary>Called once when the tween ends for any reason: completed, killed, or its linked object destroyed.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.KillCallback += callback;
        return tween;
    }

    /// <summary>Called once when the tween first runs, after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.StartCallback += callback;
        return tween;
    }
}
