using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tiptoe.Engine.Loop;

/// <summary>
/// Where a frame's time goes, for a profiler or a benchmark: the loop adds the time of every engine
/// system's phases (by system type), of every behaviour's update hooks and routine steps (by behaviour
/// type) and of the physics trigger pass. Off by default; while off, each measured call costs one check
/// of <see cref="Enabled"/>. Measuring allocates nothing once every type has been seen.
/// </summary>
public static class FrameProfile
{
    private static readonly Dictionary<Type, (long Ticks, long Bytes)> SystemTicks = new();
    private static readonly Dictionary<Type, (long Ticks, long Bytes)> BehaviourTicks = new();
    private static (long Ticks, long Bytes) _triggerTicks;

    /// <summary>Whether the loop measures; main thread only.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The time the physics world spent finding trigger overlaps and calling their hooks (part of the physics system's time).</summary>
    public static TimeSpan Triggers => Stopwatch.GetElapsedTime(0, _triggerTicks.Ticks);

    /// <summary>The bytes the trigger pass allocated on the main thread.</summary>
    public static long TriggerBytes => _triggerTicks.Bytes;

    /// <summary>The time spent in the systems of type <paramref name="system"/> (all their phases, fixed steps included).</summary>
    public static TimeSpan SystemTime(Type system) => SystemTicks.TryGetValue(system, out var t) ? Stopwatch.GetElapsedTime(0, t.Ticks) : TimeSpan.Zero;

    /// <summary>The time spent in the update hooks and routines of behaviours of type <paramref name="behaviour"/>.</summary>
    public static TimeSpan BehaviourTime(Type behaviour) => BehaviourTicks.TryGetValue(behaviour, out var t) ? Stopwatch.GetElapsedTime(0, t.Ticks) : TimeSpan.Zero;

    /// <summary>Every behaviour type measured so far, with its time and the bytes it allocated on the main thread.</summary>
    public static IEnumerable<(Type Type, TimeSpan Time, long Bytes)> Behaviours => BehaviourTicks.Select(p => (p.Key, Stopwatch.GetElapsedTime(0, p.Value.Ticks), p.Value.Bytes));

    /// <summary>Every system type measured so far, with its time and the bytes it allocated on the main thread.</summary>
    public static IEnumerable<(Type Type, TimeSpan Time, long Bytes)> Systems => SystemTicks.Select(p => (p.Key, Stopwatch.GetElapsedTime(0, p.Value.Ticks), p.Value.Bytes));

    /// <summary>Sets every figure back to zero (the types stay known, so the next frames allocate nothing).</summary>
    public static void Reset()
    {
        foreach (var key in SystemTicks.Keys)
        {
            SystemTicks[key] = default;
        }

        foreach (var key in BehaviourTicks.Keys)
        {
            BehaviourTicks[key] = default;
        }

        _triggerTicks = default;
    }

    /// <summary>A start mark for one of the Add methods; empty while off.</summary>
    internal static Mark Start() => Enabled ? new Mark(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread()) : default;

    internal static void AddSystem(EngineSystem system, Mark start)
    {
        if (start.Ticks != 0)
        {
            Add(ref CollectionsMarshal.GetValueRefOrAddDefault(SystemTicks, system.GetType(), out _), start);
        }
    }

    internal static void AddBehaviour(object behaviour, Mark start)
    {
        if (start.Ticks != 0)
        {
            Add(ref CollectionsMarshal.GetValueRefOrAddDefault(BehaviourTicks, behaviour.GetType(), out _), start);
        }
    }

    internal static void AddTriggers(Mark start)
    {
        if (start.Ticks != 0)
        {
            Add(ref _triggerTicks, start);
        }
    }

    private static void Add(ref (long Ticks, long Bytes) into, Mark start)
    {
        into.Ticks += Stopwatch.GetTimestamp() - start.Ticks;
        into.Bytes += GC.GetAllocatedBytesForCurrentThread() - start.Bytes;
    }

    /// <summary>Where a measured call began: the clock and the main thread's allocated bytes.</summary>
    internal readonly record struct Mark(long Ticks, long Bytes);
}
