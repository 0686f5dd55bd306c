using System.Collections.Concurrent;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Loop;

/// <summary>Work handed from other threads to the frame loop, run at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();
    private int _inFlight;

    /// <summary>Queues <paramref name="action"/> for the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _work.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>How many actions wait.</summary>
    public int Count => _work.Count;

    /// <summary>How many tasks handed over with <see cref="PostWhenDone{T}"/> have not finished yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Queues <paramref name="action"/> with the task's result once <paramref name="task"/> completes on whatever thread it runs.</summary>
    public void PostWhenDone<T>(Task<T> task, Action<Task<T>> action)
    {
        Interlocked.Increment(ref _inFlight);
        task.ContinueWith(
            t =>
            {
                Post(() => action(t));
                Interlocked.Decrement(ref _inFlight);
            },
            TaskScheduler.Default);
    }

    /// <summary>
    /// Blocks until no handed-over task is still running, or the timeout passes. A headless run calls it
    /// before each frame so that work on other threads lands in the same frame on every run.
    /// </summary>
    public bool WaitForInFlight(TimeSpan timeout)
    {
        if (InFlight == 0)
        {
            return true;
        }

        return SpinWait.SpinUntil(() => InFlight == 0, timeout);
    }

    /// <summary>Runs what was queued before this call began; an action that throws is logged and the rest still run.</summary>
    internal void Drain()
    {
        var n = _work.Count;
        while (n-- > 0 && _work.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in work handed to the frame loop: {e}");
            }
        }
    }
}
