using Tiptoe.Engine.Scenes;

namespace Tiptoe.Engine.Loop;

/// <summary>
/// Resumes routines at their points of the frame: those waiting for the fixed step inside each fixed
/// step, the rest after the updates.
/// </summary>
/// <remarks>
/// Careful: a step may start, stop or finish any routine, its own included, so each pass walks a
/// count taken when it began and sweeps finished routines only after it.
/// </remarks>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    public void Start(Routine r)
    {
        if (r.Step())
        {
            _routines.Add(r);
            r.Scheduled = true;
        }
        else
        {
            r.Owner.ForgetRoutine(r);
        }
    }

    public void RunFixedStep() => Run(fixedStep: true);

    public void RunFrame() => Run(fixedStep: false);

    private void Run(bool fixedStep)
    {
        var end = _routines.Count;
        for (var i = 0; i < end; i++)
        {
            var r = _routines[i];
            if (r.IsFinished || !IsDue(r, fixedStep))
            {
                continue;
            }

            var start = FrameProfile.Start();
            var running = r.Step();
            FrameProfile.AddBehaviour(r.Owner, start);
            if (!running)
            {
                r.Owner.ForgetRoutine(r);
            }
        }

        _routines.RemoveAll(Sweep);
    }

    private static bool Sweep(Routine r)
    {
        if (!r.IsFinished)
        {
            return false;
        }

        r.Scheduled = false;
        return true;
    }

    private static bool IsDue(Routine r, bool fixedStep)
    {
        if (fixedStep)
        {
            return r.Wait == RoutineWait.FixedStep;
        }

        switch (r.Wait)
        {
            case RoutineWait.NextFrame:
                return Time.FrameCount > r.WaitFrame;
            case RoutineWait.ScaledTime:
                return Time.FrameElapsed >= r.WaitUntilTime;
            case RoutineWait.RealTime:
                return Time.UnscaledElapsed >= r.WaitUntilTime;
            case RoutineWait.Condition:
                try
                {
                    return r.WaitCondition!();
                }
                catch (Exception e)
                {
                    // A condition is part of the routine: one that throws ends the routine, not the frame.
                    r.Owner.ReportException(HookId.Routine, e);
                    r.Finish();
                    r.Owner.ForgetRoutine(r);
                    return false;
                }

            case RoutineWait.Routine:
                return r.WaitFor!.IsFinished;
            default:
                return false;
        }
    }

    public void Clear()
    {
        foreach (var r in _routines)
        {
            r.Finish();
            r.Scheduled = false;
        }

        _routines.Clear();
    }
}
