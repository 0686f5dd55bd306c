using System.Collections.Concurrent;
using Tiptoe.Engine.Services;

namespace Tiptoe.Engine.Loop;

/// <summary>Work handed from other threads to the frame loop, run at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    /// <summary>Queues <paramref name="action"/> for the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => _work.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>How many actions wait.</summary>
    public int Count => _work.Count;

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
