using System.Collections;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Loop;

/// <summary>A running timed routine of a behaviour; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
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

    internal void Finish()
    {
        IsFinished = true;
        _stack.Clear();
        WaitFor = null;
        WaitCondition = null;
    }

    /// <summary>Runs the routine up to its next yield and records what it waits for; returns false when it has ended.</summary>
    internal bool Step()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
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
                _stack.Pop();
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
                    _stack.Push(nested);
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
