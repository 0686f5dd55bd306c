using System.Collections;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Loop;

/// <summary>A running timed routine of a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    // The body runs in _top; an enumerator it yields runs there in its place, the body waiting below
    // it, so the stack is made only by a routine that nests.
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>Whether the routine has run to its end, thrown or been stopped.</summary>
    public bool IsFinished { get; private set; }

    internal RoutineWait Wait;
    internal double WaitUntilTime;
    internal int WaitFrame;
    internal Routine? WaitFor;
    internal Func<bool>? WaitCondition;

    /// <summary>Whether the loop's scheduler holds the routine (from its start until the sweep after it finished).</summary>
    internal bool Scheduled;

    /// <summary>Runs a new body in this finished routine, as if it were new.</summary>
    internal void Restart(IEnumerator body)
    {
        IsFinished = false;
        _top = body;
        _below?.Clear();
        Wait = default;
        WaitUntilTime = 0;
        WaitFrame = 0;
        WaitFor = null;
        WaitCondition = null;
    }

    internal void Finish()
    {
        IsFinished = true;
        _top = null;
        _below?.Clear();
        WaitFor = null;
        WaitCondition = null;
    }

    /// <summary>Runs the routine up to its next yield and records what it waits for; returns false when it has ended.</summary>
    internal bool Step()
    {
        while (_top != null)
        {
            var top = _top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Owner.ReportException(HookId.Routine, e);
                Finish();
                return false;
            }

            if (IsFinished)
            {
                return false;
            }

            if (!moved)
            {
                _top = _below is { Count: > 0 } ? _below.Pop() : null;
                continue;
            }

            switch (top.Current)
            {
                case null:
                    Wait = RoutineWait.NextFrame;
                    WaitFrame = Time.FrameCount;
                    return true;
                case WaitForSeconds s:
                    Wait = RoutineWait.ScaledTime;
                    WaitUntilTime = Time.FrameElapsed + s.Seconds;
                    return true;
                case WaitForRealSeconds r:
                    Wait = RoutineWait.RealTime;
                    WaitUntilTime = Time.UnscaledElapsed + r.Seconds;
                    return true;
                case WaitForFixedStep:
                    Wait = RoutineWait.FixedStep;
                    return true;
                case WaitUntil u:
                    Wait = RoutineWait.Condition;
                    WaitCondition = u.Condition;
                    return true;
                case Routine other:
                    Wait = RoutineWait.Routine;
                    WaitFor = other;
                    return true;
                case IEnumerator nested:
                    (_below ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    // Anything else is treated like a plain yield: resume next frame.
                    Wait = RoutineWait.NextFrame;
                    WaitFrame = Time.FrameCount;
                    return true;
            }
        }

        Finish();
        return false;
    }
}
