using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Tweening;

/// <summary>
/// A value moving over time: made by <see cref="Tweens"/> or the transform extensions, configured with
/// the settings of <see cref="TweenSettings"/> in the frame it is made, then advanced by the frame loop
/// (after the updates and routines, before animators) until it completes or is killed.
/// </summary>
/// <remarks>
/// A tween takes its start value when it first runs (after its delay), gets the whole of the frame
/// in which it was made, and runs in game time unless set to real time. A completed tween is done:
/// its completion callback runs, then its kill callback. Advancing allocates nothing.
/// </remarks>
public abstract class Tween
{
    private double _elapsed;
    private int _loop = -1;
    private bool _started;

    internal Tween(float duration) => Duration = Math.Max(0f, duration);

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the tween starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Loops to play; −1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Tweens.DefaultEase;

    /// <summary>Whether the tween runs in real time, on through a paused game.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>What the tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object the tween's life is tied to.</summary>
    public SceneObject? Link { get; internal set; }

    public LinkBehaviour LinkBehaviour { get; internal set; }

    /// <summary>Whether the tween has not been killed (nor finished).</summary>
    public bool IsActive => !IsKilled;

    public bool IsKilled { get; private set; }

    /// <summary>Whether the tween has reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Whether <see cref="Pause"/> holds the tween.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Whether the tween runs on its own (not as a step of a sequence).</summary>
    public bool IsNested => Parent != null;

    /// <summary>Seconds played, delay included.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + ((double)Duration * Loops);

    internal TweenSequence? Parent { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    internal Action? StartCallback { get; set; }

    internal bool HasStarted => _started;

    /// <summary>Holds the tween where it is.</summary>
    public void Pause() => IsPaused = true;

    /// <summary>Lets a paused tween go on.</summary>
    public void Play() => IsPaused = false;

    /// <summary>Ends the tween: left where it is, or first moved to its end (running its completion callback) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }

        if (complete && !IsComplete)
        {
            if (Loops < 0)
            {
                // An endless tween has no last loop, so it ends where a forward pass ends: the time of
                // a pass's end would put it on the start of the next pass instead.
                if (!_started)
                {
                    Goto(Delay);
                }

                Apply(1f);
                IsComplete = true;
                CompleteCallback?.Invoke();
            }
            else
            {
                Goto(TotalDuration);
            }
        }

        Finish();
    }

    /// <summary>Moves the tween to its end and ends it.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Advances the tween by <paramref name="dt"/> seconds.</summary>
    internal void Advance(double dt) => Goto(_elapsed + dt);

    /// <summary>Puts the tween at <paramref name="time"/> seconds of its timeline (delay included), writing its value.</summary>
    internal void Goto(double time)
    {
        if (IsKilled)
        {
            return;
        }

        var total = TotalDuration;
        time = Math.Clamp(time, 0, total);
        _elapsed = time;
        if (time < Delay)
        {
            if (_started)
            {
                ToLoop(0);
                Apply(0f);
            }

            IsComplete = false;
            return;
        }

        if (!_started)
        {
            _started = true;
            Capture();
            StartCallback?.Invoke();
        }

        var local = time - Delay;
        int loop;
        double p;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            p = 1;
        }
        else if (Loops >= 0 && local >= (double)Duration * Loops)
        {
            loop = Loops - 1;
            p = 1;
        }
        else
        {
            loop = (int)Math.Floor(local / Duration);
            p = (local - ((double)loop * Duration)) / Duration;
        }

        ToLoop(loop);
        var backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        Apply((float)(backwards ? 1 - p : p));

        if (time >= total)
        {
            if (!IsComplete)
            {
                IsComplete = true;
                CompleteCallback?.Invoke();
                if (Parent == null)
                {
                    Finish();
                }
            }
        }
        else
        {
            IsComplete = false;
        }
    }

    /// <summary>Ends the tween without moving it and runs its kill callback.</summary>
    internal void Finish()
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        KillCallback?.Invoke();
    }

    private void ToLoop(int loop)
    {
        if (loop == _loop)
        {
            return;
        }

        var from = _loop;
        _loop = loop;
        if (from >= 0)
        {
            LoopChanged(from, loop);
        }
    }

    /// <summary>Takes the start value (when the tween first runs).</summary>
    private protected abstract void Capture();

    /// <summary>Writes the value at <paramref name="progress"/> (0 to 1) of a loop, before easing.</summary>
    private protected abstract void Apply(float progress);

    /// <summary>A sequence rewinds its steps here when a restart loop begins.</summary>
    private protected virtual void LoopChanged(int from, int to)
    {
    }

    /// <summary>The eased share of the change at <paramref name="progress"/>.</summary>
    private protected float Eased(float progress) => Easing.Evaluate(Ease, progress);
}
