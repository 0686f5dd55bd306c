using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Tweening;

/// <summary>Advances the running tweens once per frame, after the updates and routines and before the animators.</summary>
/// <remarks>
/// A tween made during this pass (in a callback) starts in the next frame. Killed and finished tweens
/// leave the list at the end of the pass, which closes the gaps in place, so a steady frame allocates
/// nothing.
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new();

    public override int Order => 50;

    /// <summary>Tweens running on their own (sequences count once).</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
            {
                if (!t.IsKilled && !t.IsNested)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Add(Tween t) => _tweens.Add(t);

    internal int Kill(object target, bool complete)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && !t.IsNested && Matches(t, target))
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    internal int KillAll(bool complete)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            if (!_tweens[i].IsKilled && !_tweens[i].IsNested)
            {
                _tweens[i].Kill(complete);
                n++;
            }
        }

        return n;
    }

    internal int CountOn(object target)
    {
        var n = 0;
        foreach (var t in _tweens)
        {
            if (!t.IsKilled && !t.IsNested && Matches(t, target))
            {
                n++;
            }
        }

        return n;
    }

    public override void Update()
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || t.IsNested)
            {
                continue;
            }

            if (t.Link != null)
            {
                if (t.Link.IsDestroyed)
                {
                    t.Finish();
                    continue;
                }

                if (t.LinkBehaviour == LinkBehaviour.PauseWhileInactive && !t.Link.ActiveInHierarchy)
                {
                    continue;
                }
            }

            if (IsGone(t.Target))
            {
                t.Finish();
                continue;
            }

            if (t.IsPaused)
            {
                continue;
            }

            try
            {
                t.Advance(t.IsUnscaled ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);
            }
            catch (Exception e)
            {
                Log.Error($"Exception in a tween of {t.Target ?? "(no target)"}: {e}");
                t.Finish();
            }
        }

        var w = 0;
        for (var r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (!t.IsKilled && !t.IsNested)
            {
                _tweens[w++] = t;
            }
        }

        _tweens.RemoveRange(w, _tweens.Count - w);
    }

    public override void Shutdown() => _tweens.Clear();

    private static bool Matches(Tween t, object target) =>
        ReferenceEquals(t.Target, target) || ReferenceEquals(t.Link, target)
        || (target is SceneObject o && (t.Target is Component c && !c.IsDestroyed && c.SceneObject == o || t.Target is Transform tr && tr.SceneObject == o));

    /// <summary>A target whose object was destroyed: its tween would only write into nothing.</summary>
    private static bool IsGone(object? target) =>
        target switch
        {
            Transform tr => tr.SceneObject.IsDestroyed,
            Component c => c.IsDestroyed,
            SceneObject o => o.IsDestroyed,
            _ => false,
        };
}
