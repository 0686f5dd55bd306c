namespace Tiptoe.Engine.Tweening;

/// <summary>
/// Tweens, waits and callbacks on one timeline: appended steps run one after another, joined ones
/// alongside the step before, inserted ones at a time of their own. The sequence loops, pauses and is
/// killed as one tween; its steps take their start values when the sequence first reaches them.
/// </summary>
/// <remarks>
/// Build a sequence in the frame it is made: steps cannot be added once it has started. Its easing
/// (linear unless set) applies to the whole timeline. Callbacks run when the timeline passes them, in
/// either direction of a back-and-forth loop.
/// </remarks>
public sealed class TweenSequence : Tween
{
    private readonly List<Step> _steps = new();
    private double _lastStart;
    private double _position;
    private bool _fresh = true;

    internal TweenSequence()
        : base(0f) => Ease = Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public TweenSequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the step added last.</summary>
    public TweenSequence Join(Tween tween) => Insert(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween) => Insert((double)time, tween);

    /// <summary>Adds a callback after everything added so far.</summary>
    public TweenSequence AppendCallback(Action callback) => InsertCallback((float)Duration, callback);

    /// <summary>Adds a callback at <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        _steps.Add(new Step(time, null, callback));
        _lastStart = time;
        Duration = Math.Max(Duration, time);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> after everything added so far.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        CheckOpen();
        Duration += Math.Max(0f, seconds);
        return this;
    }

    private TweenSequence Insert(double time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (tween.Loops < 0)
        {
            throw new ArgumentException("a tween that loops without end cannot be a step of a sequence", nameof(tween));
        }

        if (tween.IsNested || tween.HasStarted || tween.IsKilled || tween == this)
        {
            throw new ArgumentException("the tween already runs, or belongs to a sequence", nameof(tween));
        }

        tween.Parent = this;
        _steps.Add(new Step(time, tween, null));
        _lastStart = time;
        Duration = (float)Math.Max(Duration, time + tween.TotalDuration);
        return this;
    }

    private void CheckOpen()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("a sequence cannot change once it has started");
        }
    }

    private protected override void Capture()
    {
    }

    private protected override void Apply(float progress) => MoveTo(Eased(progress) * (double)Duration);

    private protected override void LoopChanged(int from, int to)
    {
        if (LoopType != LoopType.Restart || to < from)
        {
            return;
        }

        // A new pass of a restarting loop: finish the pass before, then put every step back to its start.
        MoveTo(Duration);
        for (var i = _steps.Count - 1; i >= 0; i--)
        {
            var t = _steps[i].Tween;
            if (t != null && t.HasStarted)
            {
                t.Goto(0);
            }
        }

        _position = 0;
        _fresh = true;
    }

    private void MoveTo(double position)
    {
        var last = _position;
        if (position >= last)
        {
            for (var i = 0; i < _steps.Count; i++)
            {
                var s = _steps[i];
                if (s.Tween == null)
                {
                    if ((s.Start > last || (_fresh && s.Start >= last)) && s.Start <= position)
                    {
                        s.Callback!();
                    }
                }
                else if (position >= s.Start && !(s.Tween.IsComplete && last >= s.Start + s.Tween.TotalDuration))
                {
                    s.Tween.Goto(position - s.Start);
                }
            }
        }
        else
        {
            for (var i = _steps.Count - 1; i >= 0; i--)
            {
                var s = _steps[i];
                if (s.Tween == null)
                {
                    if (s.Start > position && s.Start <= last)
                    {
                        s.Callback!();
                    }
                }
                else if (last >= s.Start && s.Tween.HasStarted)
                {
                    s.Tween.Goto(Math.Max(0, position - s.Start));
                }
            }
        }

        _position = position;
        _fresh = false;
    }

    private readonly record struct Step(double Start, Tween? Tween, Action? Callback);
}
