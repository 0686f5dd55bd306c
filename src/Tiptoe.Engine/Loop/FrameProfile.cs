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
    private static readonly Dictionary<Type, long> SystemTicks = new();
    private static readonly Dictionary<Type, long> BehaviourTicks = new();
    private static long _triggerTicks;

    /// <summary>Whether the loop measures; main thread only.</summary>
    public static bool Enabled { get; set; }

    /// <summary>The time the physics world spent finding trigger overlaps and calling their hooks (part of the physics system's time).</summary>
    public static TimeSpan Triggers => Stopwatch.GetElapsedTime(0, _triggerTicks);

    /// <summary>The time spent in the systems of type <paramref name="system"/> (all their phases, fixed steps included).</summary>
    public static TimeSpan SystemTime(Type system) => SystemTicks.TryGetValue(system, out var t) ? Stopwatch.GetElapsedTime(0, t) : TimeSpan.Zero;

    /// <summary>The time spent in the update hooks and routines of behaviours of type <paramref name="behaviour"/>.</summary>
    public static TimeSpan BehaviourTime(Type behaviour) => BehaviourTicks.TryGetValue(behaviour, out var t) ? Stopwatch.GetElapsedTime(0, t) : TimeSpan.Zero;

    /// <summary>Every behaviour type measured so far, with its time.</summary>
    public static IEnumerable<(Type Type, TimeSpan Time)> Behaviours => BehaviourTicks.Select(p => (p.Key, Stopwatch.GetElapsedTime(0, p.Value)));

    /// <summary>Every system type measured so far, with its time.</summary>
    public static IEnumerable<(Type Type, TimeSpan Time)> Systems => SystemTicks.Select(p => (p.Key, Stopwatch.GetElapsedTime(0, p.Value)));

    /// <summary>Sets every figure back to zero (the types stay known, so the next frames allocate nothing).</summary>
    public static void Reset()
    {
        foreach (var key in SystemTicks.Keys)
        {
            SystemTicks[key] = 0;
        }

        foreach (var key in BehaviourTicks.Keys)
        {
            BehaviourTicks[key] = 0;
        }

        _triggerTicks = 0;
    }

    /// <summary>A start mark for one of the Add methods; 0 while off.</summary>
    internal static long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    internal static void AddSystem(EngineSystem system, long start)
    {
        if (start != 0)
        {
            CollectionsMarshal.GetValueRefOrAddDefault(SystemTicks, system.GetType(), out _) += Stopwatch.GetTimestamp() - start;
        }
    }

    internal static void AddBehaviour(object behaviour, long start)
    {
        if (start != 0)
        {
            CollectionsMarshal.GetValueRefOrAddDefault(BehaviourTicks, behaviour.GetType(), out _) += Stopwatch.GetTimestamp() - start;
        }
    }

    internal static void AddTriggers(long start)
    {
        if (start != 0)
        {
            _triggerTicks += Stopwatch.GetTimestamp() - start;
        }
    }
}
